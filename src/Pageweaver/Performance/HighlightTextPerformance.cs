using System.Runtime.CompilerServices;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// The lit look of a word, for the word the narration reads and for a tapped word alike: a rounded marker of the
/// highlight colour behind its dark letters, the word grown a little, held for the performance's duration. One word
/// is lit at a time: a word lighting up puts out the word lit before it, so two lit words never run together. A
/// cancel puts the word back to the size and marker it had when the highlight started.
/// </summary>
public class HighlightTextPerformance : TweenActorPerformance
{
    /// <summary>How many times its size a lit word grows to.</summary>
    public const float LitScale = 1.2f;

    // The performance that lit a word last in each world; the world's own, so two worlds (two tests) never meet.
    private static readonly ConditionalWeakTable<World, HighlightTextPerformance> LastLit = new();

    private float scaleMultiplier;
    private float delay;
    private Color color;
    private Color startColor;
    private Color startMarker;
    private System.Numerics.Vector3 startScale;
    private SceneObject? litActor;

    /// <summary>
    /// Initialises invokers and interruption as the base does, then the marker's colour, the lit size, the delay and
    /// how long the word stays lit; the start and end values are zero and it never yo-yos.
    /// </summary>
    public HighlightTextPerformance Init(Color i_color, float i_scaleMultiplier, float i_delay, float i_duration, float i_speed, bool i_AllowInterrupt, Action? i_callback, IReadOnlyList<SceneObject?>? i_rcInvokers)
    {
        Init(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, i_duration, i_speed, i_AllowInterrupt, i_callback, false, i_rcInvokers);
        scaleMultiplier = i_scaleMultiplier;
        delay = i_delay;
        color = i_color;
        return this;
    }

    /// <summary>Initialises from a record; without one it warns and takes the reader's yellow at the lit size, for one second.</summary>
    public HighlightTextPerformance Init(HighlightTextParams? i_rcParams)
    {
        if (i_rcParams is null)
        {
            Log.Warning("Null param object passed, using default values");
            return Init(Color.Yellow, LitScale, 0, 1, 0, true, null, null);
        }

        return Init(i_rcParams.color, i_rcParams.scaleMultiplier, i_rcParams.delay, i_rcParams.duration, i_rcParams.speed, i_rcParams.AllowInterrupt, i_rcParams.OnComplete, i_rcParams.InvokerList);
    }

    /// <summary>Puts out the word lit before (if another), remembers this word's colour, marker and scale, then lights it.</summary>
    protected override void Begin(SceneObject i_rcActor)
    {
        if (LastLit.TryGetValue(i_rcActor.World, out var previous) && previous.litActor is { } other && other != i_rcActor)
        {
            previous.PutOut();
        }

        var text = i_rcActor.GetComponent<WordText>();
        startColor = text?.Color ?? Color.Black;
        startMarker = text?.Marker ?? Color.Clear;
        startScale = i_rcActor.Transform.LocalScale;
        litActor = i_rcActor;
        LastLit.AddOrUpdate(i_rcActor.World, this);
        TweenSystem.HighlightText(i_rcActor, color, scaleMultiplier, delay, duration, speed, OnComplete);
    }

    /// <summary>Cancels the highlight's tweens, then puts the word back to the scale, colour and marker it had when it last started.</summary>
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
            text.Marker = startMarker;
        }
    }

    /// <summary>Does nothing: cancelling already put the word back.</summary>
    public override void UnPerform(SceneObject? i_rcActor)
    {
    }

    // Another word lights up: this one goes out at once if it is still lit.
    private void PutOut()
    {
        if (litActor.IsAlive() && TweenSystem.IsTweening(litActor))
        {
            Cancel(litActor);
        }

        litActor = null;
    }
}
