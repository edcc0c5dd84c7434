using System.Numerics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// The read-along highlight of a word: it grows and takes the highlight colour, then returns. A
/// cancel puts the word back to the size and colour it had when the highlight started.
/// </summary>
public class HighlightTextPerformance : TweenActorPerformance
{
    private float scaleMultiplier;
    private float delay;
    private Color color;
    private Color startColor;
    private Vector3 startScale;

    /// <summary>
    /// Initialises invokers and interruption as the base does, then the highlight's colour, size,
    /// delay and timing; the start and end values are zero and it never yo-yos.
    /// </summary>
    public HighlightTextPerformance Init(Color i_color, float i_scaleMultiplier, float i_delay, float i_duration, float i_speed, bool i_AllowInterrupt, Action? i_callback, IReadOnlyList<SceneObject?>? i_rcInvokers)
    {
        Init(Vector3.Zero, Vector3.Zero, i_duration, i_speed, i_AllowInterrupt, i_callback, false, i_rcInvokers);
        scaleMultiplier = i_scaleMultiplier;
        delay = i_delay;
        color = i_color;
        return this;
    }

    /// <summary>Initialises from a record; without one it warns and takes the reader's yellow, 1.5 times the size, for one second.</summary>
    public HighlightTextPerformance Init(HighlightTextParams? i_rcParams)
    {
        if (i_rcParams is null)
        {
            Log.Warning("Null param object passed, using default values");
            return Init(Color.Yellow, 1.5f, 0, 1, 0, true, null, null);
        }

        return Init(i_rcParams.color, i_rcParams.scaleMultiplier, i_rcParams.delay, i_rcParams.duration, i_rcParams.speed, i_rcParams.AllowInterrupt, i_rcParams.OnComplete, i_rcParams.InvokerList);
    }

    /// <summary>Remembers the word's colour (opaque black without text) and scale, then starts the highlight.</summary>
    protected override void Begin(SceneObject i_rcActor)
    {
        startColor = i_rcActor.GetComponent<WordText>()?.Color ?? Color.Black;
        startScale = i_rcActor.Transform.LocalScale;
        TweenSystem.HighlightText(i_rcActor, color, scaleMultiplier, delay, duration, speed, OnComplete);
    }

    /// <summary>Cancels the highlight's tweens, then puts the word back to the scale and colour it had when it last started.</summary>
    public override void Cancel(SceneObject? i_rcActor)
    {
        base.Cancel(i_rcActor);

        // Before its first run there is no size or colour to go back to (the word would vanish).
        if (!i_rcActor.IsAlive() || !Performing)
        {
            return;
        }

        i_rcActor.Transform.LocalScale = startScale;
        if (i_rcActor.GetComponent<WordText>() is { } text)
        {
            text.Color = startColor;
        }
    }

    /// <summary>Does nothing: cancelling already put the word back.</summary>
    public override void UnPerform(SceneObject? i_rcActor)
    {
    }
}
