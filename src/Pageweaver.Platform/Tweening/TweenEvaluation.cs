using System.Numerics;
using System.Runtime.CompilerServices;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// The pure part of the library: where a tween stands at a given time, how it reads its start
/// value, and how it writes its property. Everything here works on one slot and allocates nothing.
/// </summary>
internal static class TweenEvaluation
{
    private const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>Locates <paramref name="local"/> seconds (after the start delay) on a timeline of loops of <paramref name="duration"/> seconds.</summary>
    public static TimelinePoint Locate(double duration, int loops, LoopType loopType, double local)
    {
        if (double.IsPositiveInfinity(duration))
        {
            return new TimelinePoint(0, local, true, false);
        }

        if (duration <= 0 || (loops > 0 && local + Scheduling.Tolerance >= duration * loops))
        {
            // A run without length ends at once, even when it loops for ever.
            long last = Math.Max(loops, 1) - 1;
            bool forward = IsForward(loopType, last);
            return new TimelinePoint(last, forward ? Math.Max(duration, 0) : 0, forward, true);
        }

        long loop = (long)(local / duration);
        double within = Math.Max(local - (loop * duration), 0);
        bool ahead = IsForward(loopType, loop);
        return new TimelinePoint(loop, ahead ? within : duration - within, ahead, false);
    }

    /// <summary>The progress along the value's path (0 to 1) at a located moment.</summary>
    public static float Progress(TimelinePoint point, double duration) =>
        duration > 0 ? (float)(point.Time / duration) : point.Forward ? 1f : 0f;

    /// <summary>The loop the tween is in now, from 0; used to complete a tween that loops for ever at the end of its current loop.</summary>
    public static int CurrentLoop(double duration, double local) =>
        duration > 0 && local > 0 ? (int)Math.Min(local / duration, int.MaxValue - 1) : 0;

    /// <summary>
    /// Brings the tween to <paramref name="time"/> seconds of its own time and writes its property.
    /// Answers true when this call took it to its end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Evaluate(ref TweenSlot slot, double time)
    {
        // Nearly every call falls in the middle of a run that has begun; that case stays inline and short.
        double local = time - slot.Delay;
        if (slot.Phase == TweenPhase.Running && local >= 0 && local + Scheduling.Tolerance < slot.RunEnd)
        {
            Write(ref slot, Progress(ref slot, local));
            return false;
        }

        return EvaluateEdge(ref slot, local);
    }

    /// <summary>Reads the start value from the target and, for a speed-based tween, works out the duration from the distance.</summary>
    public static void Capture(ref TweenSlot slot)
    {
        slot.From = slot.Property switch
        {
            TweenProperty.Position => new Vector4(((Transform)slot.Target!).Position, 0f),
            TweenProperty.LocalScale => new Vector4(((Transform)slot.Target!).LocalScale, 0f),
            TweenProperty.RotationShortest or TweenProperty.RotationAddLocal => ToVector4(((Transform)slot.Target!).LocalRotation),
            TweenProperty.Custom => slot.Accessor!.Get(slot.Getter!, slot.Target!),
            _ => default,
        };
        slot.Captured = true;
        if (slot.SpeedBased)
        {
            SetDuration(ref slot, slot.DurationOrSpeed > 0 ? Distance(ref slot) / slot.DurationOrSpeed : 0f);
        }
    }

    /// <summary>Sets the length of one loop, with its reciprocal, so the frame pass multiplies instead of dividing.</summary>
    public static void SetDuration(ref TweenSlot slot, float seconds)
    {
        slot.Duration = seconds;
        slot.InverseDuration = 1.0 / seconds;
        SetRunEnd(ref slot);
    }

    /// <summary>Sets the number of loops (-1 for ever) and with it where the run ends.</summary>
    public static void SetLoops(ref TweenSlot slot, int loops)
    {
        slot.Loops = loops;
        SetRunEnd(ref slot);
    }

    /// <summary>Writes the property at progress <paramref name="progress"/> along the path, eased.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write(ref TweenSlot slot, float progress) => WriteEased(ref slot, Easing.Evaluate(slot.Ease, progress));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteEased(ref TweenSlot slot, float eased)
    {
        if (slot.Property == TweenProperty.Custom)
        {
            slot.Accessor!.Set(slot.Setter!, slot.Target!, Lerp(slot.From, slot.End, eased));
        }
        else
        {
            WriteTransform(ref slot, eased);
        }
    }

    /// <summary>A rotation stored in a value slot.</summary>
    public static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The start delay, the start, the end, and moments off the plain path (a sequence running backwards).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool EvaluateEdge(ref TweenSlot slot, double local)
    {
        if (local < -Scheduling.Tolerance)
        {
            if (slot.Phase != TweenPhase.Before)
            {
                slot.Phase = TweenPhase.Before;
                if (slot.Captured)
                {
                    Write(ref slot, 0f);
                }
            }

            return false;
        }

        if (!slot.Captured)
        {
            Capture(ref slot);
        }

        local = Math.Max(local, 0);
        var point = Locate(slot.Duration, slot.Loops, slot.LoopType, local);
        if (point.Done)
        {
            if (slot.Phase == TweenPhase.After)
            {
                return false;
            }

            slot.Phase = TweenPhase.After;
            Write(ref slot, Progress(point, slot.Duration));
            return true;
        }

        slot.Phase = TweenPhase.Running;
        Write(ref slot, Progress(ref slot, local));
        return false;
    }

    /// <summary>The progress along the value's path (0 to 1) <paramref name="local"/> seconds into a run that has not ended.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Progress(ref TweenSlot slot, double local)
    {
        double position = local * slot.InverseDuration;
        if (slot.Loops == 1)
        {
            return (float)position;
        }

        double loop = Math.Floor(position);
        float within = (float)(position - loop);

        // An odd loop has a half that is not whole; this stays in floating point, where a conversion to an integer would saturate.
        return slot.LoopType == LoopType.Yoyo && Math.Floor(loop * 0.5) != loop * 0.5 ? 1f - within : within;
    }

    // The property kind fixes the target's type when the tween is made, so the cast needs no check.
    private static void WriteTransform(ref TweenSlot slot, float eased)
    {
        var transform = Unsafe.As<Transform>(slot.Target!);
        switch (slot.Property)
        {
            case TweenProperty.Position:
                transform.Position = Lerp(slot.From, slot.End, eased).AsVector3();
                break;
            case TweenProperty.LocalScale:
                transform.LocalScale = Lerp(slot.From, slot.End, eased).AsVector3();
                break;
            case TweenProperty.RotationShortest:
                transform.LocalRotation = eased switch
                {
                    0f => ToQuaternion(slot.From),
                    1f => ToQuaternion(slot.End),
                    _ => Quaternion.Slerp(ToQuaternion(slot.From), ToQuaternion(slot.End), eased),
                };
                break;
            case TweenProperty.RotationAddLocal:
                transform.LocalRotation = ToQuaternion(slot.From) * EulerAngles.ToRotation(slot.End.AsVector3() * eased);
                break;
        }
    }

    // Kept with the slot so the frame pass compares against one number; a run without length ends at once, even for ever.
    private static void SetRunEnd(ref TweenSlot slot) =>
        slot.RunEnd = slot.Loops >= 0 ? (double)slot.Duration * slot.Loops : slot.Duration > 0 ? double.PositiveInfinity : 0;

    private static bool IsForward(LoopType loopType, long loop) => loopType == LoopType.Restart || (loop & 1) == 0;

    // This form gives the end points exactly, so a finished tween lands on its end value to the last bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Lerp(Vector4 from, Vector4 to, float t) => (from * (1f - t)) + (to * t);

    private static float Distance(ref TweenSlot slot)
    {
        switch (slot.Property)
        {
            case TweenProperty.RotationShortest:
                float dot = MathF.Min(MathF.Abs(Vector4.Dot(slot.From, slot.End)), 1f);
                return 2f * MathF.Acos(dot) * RadiansToDegrees;
            case TweenProperty.RotationAddLocal:
                return slot.End.AsVector3().Length();
            default:
                return Vector4.Distance(slot.From, slot.End);
        }
    }
}
