using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// One tween or sequence in the pool: the plain data it is evaluated from against its elapsed time.
/// The engine's bookkeeping lives apart in <see cref="TweenLinks"/>, so the frame pass reads fewer cache lines.
/// </summary>
internal struct TweenSlot
{
    /// <summary>Seconds this tween has played, its start delay included; paused time is not counted.</summary>
    public double Elapsed;

    /// <summary>Seconds of one loop, known once the tween has started when it is speed-based.</summary>
    public float Duration;

    /// <summary>The reciprocal of <see cref="Duration"/>.</summary>
    public double InverseDuration;

    /// <summary>Seconds from the start to the end of the last loop; infinite for a tween that loops for ever.</summary>
    public double RunEnd;

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay;

    /// <summary>Loops to run; -1 loops for ever.</summary>
    public int Loops;

    /// <summary>What the tween drives.</summary>
    public TweenProperty Property;

    /// <summary>Whether the slot is free, live or dead.</summary>
    public TweenStatus Status;

    /// <summary>Where the tween's time stood at its last evaluation.</summary>
    public TweenPhase Phase;

    /// <summary>The easing curve of each loop.</summary>
    public Ease Ease;

    /// <summary>How loops after the first begin.</summary>
    public LoopType LoopType;

    /// <summary>True once the start value has been read (when the start delay ends).</summary>
    public bool Captured;

    /// <summary>True when the tween was made or restarted since the last frame pass, which then steps it by zero.</summary>
    public bool Fresh;

    /// <summary>True while paused.</summary>
    public bool Paused;

    /// <summary>True when <see cref="Duration"/> was given as a speed and follows from the distance.</summary>
    public bool SpeedBased;

    /// <summary>The start value (a rotation as x, y, z, w).</summary>
    public Vector4 From;

    /// <summary>The end value: a position, scale or custom value, an end rotation, or Euler angles to add.</summary>
    public Vector4 End;

    /// <summary>What the tween drives: a transform for the transform properties, any object for custom ones.</summary>
    public object? Target;

    /// <summary>The target when it is an engine object, checked for destruction before every step.</summary>
    public EngineObject? Owner;

    /// <summary>The setter of a custom tween.</summary>
    public object? Setter;

    /// <summary>The accessor that calls <see cref="Getter"/> and <see cref="Setter"/> with their real types.</summary>
    public ValueAccessor? Accessor;

    /// <summary>The getter of a custom tween.</summary>
    public object? Getter;

    /// <summary>The duration or speed as given.</summary>
    public float DurationOrSpeed;

    /// <summary>The sequence this tween belongs to, or -1.</summary>
    public int Parent;
}
