using Pageweaver.BookBuilder;

namespace Pageweaver.Performance;

/// <summary>
/// The settings every tween performance takes; the trigger wiring reads them under these names, the
/// vectors as objects with the keys "x", "y" and "z".
/// </summary>
[Serializable]
public class TweenActorParams : PerformanceParams
{
    /// <summary>Where the actor is put before the tween starts; the trigger wiring sets the graphic's current values.</summary>
    public DocumentVector StartValues;

    /// <summary>Seconds the tween lasts when <see cref="speed"/> is 0.</summary>
    [ExposeField]
    public float duration;

    /// <summary>Units (or degrees) per second; 0 makes the tween last <see cref="duration"/>.</summary>
    [ExposeField]
    public float speed;

    /// <summary>Called when the tween completes; set by the trigger wiring when <see cref="Reset"/> is true, never read from the document.</summary>
    [ExposeField]
    [NonSerialized]
    public Action? OnComplete;

    /// <summary>Whether the trigger wiring undoes the performance when its tween completes.</summary>
    [ExposeField]
    public bool Reset;

    /// <summary>Whether the tween runs there and back.</summary>
    [ExposeField]
    public bool YoYo;

    /// <summary>The target: a position, Euler angles in degrees, or a scale.</summary>
    [ExposeField]
    public DocumentVector EndValues;

    /// <summary>Makes a record of the defaults: one second, duration-based, no yo-yo.</summary>
    public TweenActorParams()
    {
        duration = 1;
    }
}
