using System.Numerics;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Pageweaver.StoryDocument;

namespace Pageweaver.Performance;

/// <summary>
/// Turns the reader's animation requests into tweens: moves, rotations, scalings, the highlight of a
/// graphic and of a word, a text colour change, and a reset of a graphic to its document values.
/// Every tween it starts has the actor as its identifier, so an actor's tweens are found, restarted
/// and killed together. It keeps no state of its own.
/// </summary>
public static class TweenSystem
{
    /// <summary>
    /// Tweens the actor's world position to <paramref name="i_endValues"/>; refused without a message
    /// while the actor has a live tween of its own.
    /// </summary>
    public static void Move(SceneObject? i_rcActor, Vector3 i_endValues, float i_duration, float i_speed, Action? i_callBack = null, bool i_yoyo = false)
    {
        if (!ValidateArgs(i_rcActor))
        {
            Log.Error("TweenSystem.Move failed due to invalid arguments!");
            return;
        }

        var tweens = i_rcActor!.World.Tweens;
        if (tweens.IsTweening(i_rcActor))
        {
            return;
        }

        Play(tweens.Move(i_rcActor.Transform, i_endValues, Length(i_duration, i_speed)), i_rcActor, i_speed, i_callBack, i_yoyo);
    }

    /// <summary>Tweens the actor's local rotation to Euler angles <paramref name="i_endValues"/> (degrees) in the given mode.</summary>
    public static void Rotate(SceneObject? i_rcActor, Vector3 i_endValues, TweenRotateMode i_rotateMode, float i_duration, float i_speed, Action? i_callBack = null, bool i_yoyo = false)
    {
        if (!ValidateArgs(i_rcActor))
        {
            Log.Error("TweenSystem.Rotate failed due to invalid arguments!");
            return;
        }

        var tween = i_rcActor!.World.Tweens.Rotate(i_rcActor.Transform, i_endValues, Length(i_duration, i_speed), i_rotateMode);
        Play(tween, i_rcActor, i_speed, i_callBack, i_yoyo);
    }

    /// <summary>Tweens the actor's local scale to <paramref name="i_endValues"/>.</summary>
    public static void Scale(SceneObject? i_rcActor, Vector3 i_endValues, float i_duration, float i_speed, Action? i_callBack = null, bool i_yoyo = false)
    {
        if (!ValidateArgs(i_rcActor))
        {
            Log.Error("TweenSystem.Scale failed due to invalid arguments!");
            return;
        }

        Play(i_rcActor!.World.Tweens.Scale(i_rcActor.Transform, i_endValues, Length(i_duration, i_speed)), i_rcActor, i_speed, i_callBack, i_yoyo);
    }

    /// <summary>Grows the actor to <paramref name="i_scaleMultiplier"/> times its local scale and back again.</summary>
    public static void Highlight(SceneObject? i_rcActor, float i_scaleMultiplier, float i_duration, float i_speed, Action? i_callBack = null)
    {
        if (!ValidateArgs(i_rcActor))
        {
            Log.Error("TweenSystem.Highlight failed due to invalid arguments!");
            return;
        }

        var transform = i_rcActor!.Transform;
        var tween = i_rcActor.World.Tweens.Scale(transform, transform.LocalScale * i_scaleMultiplier, Length(i_duration, i_speed));
        Play(tween, i_rcActor, i_speed, i_callBack, yoyo: true);
    }

    /// <summary>Seconds a lit word takes to grow to its lit size.</summary>
    public const float LitSettleSeconds = 0.04f;

    /// <summary>
    /// The lit look of a word: after <paramref name="i_delay"/> seconds a rounded marker of <paramref name="i_color"/>
    /// shows behind its letters at once (the letters keep their own dark colour), it grows to
    /// <paramref name="i_scaleMultiplier"/> times its size within <see cref="LitSettleSeconds"/> and stays so until
    /// <paramref name="i_duration"/> seconds after the delay, when it returns at once to its size without the marker.
    /// The word is drawn over its siblings; its frame animator is switched off.
    /// </summary>
    public static void HighlightText(SceneObject? i_rcActor, Color i_color, float i_scaleMultiplier, float i_delay, float i_duration, float i_speed, Action? i_callBack = null)
    {
        if (!ValidateArgs(i_rcActor))
        {
            Log.Error("HighlightText failed due to one of the following parameters being null: {0}, {1}", "null", i_scaleMultiplier);
            return;
        }

        var actor = i_rcActor!;
        if (actor.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        var layout = actor.RectTransform;
        var text = actor.GetComponent<WordText>();
        actor.SetAsLastSibling();
        if (layout is null)
        {
            return;
        }

        var tweens = actor.World.Tweens;
        float length = MathF.Max(0f, Length(i_duration, i_speed));
        var startScale = layout.LocalScale;
        var startMarker = text?.Marker ?? Color.Clear;
        var sequence = tweens.Sequence();
        sequence.Insert(i_delay, tweens.Scale(layout, startScale * i_scaleMultiplier, MathF.Min(LitSettleSeconds, length)).SetEase(Ease.OutQuad));
        if (text is not null)
        {
            // Shown at once, the marker then holds its colour for the whole span; a delayed one comes in as the word grows.
            if (i_delay <= 0f)
            {
                text.Marker = i_color;
            }

            sequence.Insert(i_delay, tweens.To(text, static t => ToVector(t.Marker), static (t, v) => t.Marker = new Color(v.X, v.Y, v.Z, v.W), ToVector(i_color), MathF.Min(LitSettleSeconds, length)));
        }

        // The span itself: a tween that changes nothing keeps the word lit (and tweening) until its end.
        sequence.Insert(i_delay, tweens.To(layout, static _ => 0f, static (_, _) => { }, 0f, length));
        sequence.OnComplete(() =>
        {
            layout.LocalScale = startScale;
            if (text.IsAlive())
            {
                text.Marker = startMarker;
            }

            i_callBack?.Invoke();
        });
        sequence.SetId(actor).Play();
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Sets the colour of the actor's word text at once; an actor without text is left alone.</summary>
    public static void SetFaceColor(SceneObject? i_rcActor, Color i_color)
    {
        if (!ValidateArgs(i_rcActor))
        {
            Log.Error("TweenSystem.SetFaceColor failed due to invalid arguments!");
            return;
        }

        if (i_rcActor!.GetComponent<WordText>() is { } text)
        {
            text.Color = i_color;
        }
    }

    /// <summary>
    /// Puts a graphic back to the placement of its document record after killing its tweens; the
    /// completion action is required but not called.
    /// </summary>
    public static void Reset(SceneObject? i_rcActor, GameObjectClass? i_initialValues, Action? i_callBack)
    {
        if (!ValidateArgs(i_rcActor, i_initialValues, i_callBack))
        {
            Log.Error("TweenSystem.Reset failed due to invalid arguments!");
            return;
        }

        var transform = i_rcActor!.Transform;
        i_rcActor.World.Tweens.Kill(transform);
        transform.Position = new Vector3(i_initialValues!.posX, i_initialValues.posY, i_initialValues.posZ);
        transform.EulerAnglesDegrees = new Vector3(i_initialValues.rotX, i_initialValues.rotY, i_initialValues.rotZ);
        transform.LocalScale = new Vector3(i_initialValues.scaleX, i_initialValues.scaleY, 0f);
    }

    /// <summary>Whether a live tween (playing or paused) has the actor, or one of its components, as its identifier or target.</summary>
    public static bool IsTweening(SceneObject? i_rcActor)
    {
        if (!i_rcActor.IsAlive())
        {
            return false;
        }

        var tweens = i_rcActor.World.Tweens;
        if (tweens.IsTweening(i_rcActor))
        {
            return true;
        }

        foreach (var component in i_rcActor.Components)
        {
            if (tweens.IsTweening(component))
            {
                return true;
            }
        }

        return false;
    }

    // Only engine objects and records can be missing; numbers and vectors never are, so they are not passed.
    private static bool ValidateArgs(params object?[] i_params)
    {
        foreach (var value in i_params)
        {
            if (value is null || (value is EngineObject engineObject && !engineObject.IsAlive()))
            {
                Log.Warning("One or more required arguments of this tween are null, please specify a value");
                return false;
            }
        }

        return true;
    }

    // A speed other than 0 goes where the duration would, and the tween is made speed-based.
    private static float Length(float duration, float speed) => speed == 0f ? duration : speed;

    private static TweenHandle Shape(TweenHandle tween, float delay, float speed) =>
        tween.SetDelay(delay).SetSpeedBased(speed != 0f).SetLoops(2, LoopType.Yoyo);

    private static void Play(TweenHandle tween, SceneObject actor, float speed, Action? callBack, bool yoyo)
    {
        if (speed != 0f)
        {
            tween.SetSpeedBased();
        }

        if (callBack is not null)
        {
            tween.OnComplete(callBack);
        }

        if (yoyo)
        {
            tween.SetLoops(2, LoopType.Yoyo);
        }

        tween.SetId(actor).Play();
    }
}
