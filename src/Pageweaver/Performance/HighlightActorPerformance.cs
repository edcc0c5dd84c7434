using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// Grows its actor to <see cref="ScaleMultiplier"/> times the size it has when the highlight starts,
/// and shrinks it back.
/// </summary>
public class HighlightActorPerformance : TweenActorPerformance
{
    /// <summary>How many times its size the actor grows to.</summary>
    public float ScaleMultiplier;

    /// <summary>Initialises invokers and interruption as the base does, then the highlight's settings; the start and end values are zero and it never yo-yos.</summary>
    public HighlightActorPerformance Init(float i_scaleMultiplier, float i_duration, float i_speed, bool i_AllowInterrupt, Action? i_callback, IReadOnlyList<SceneObject?>? i_rcInvokers)
    {
        Init(Vector3.Zero, Vector3.Zero, i_duration, i_speed, i_AllowInterrupt, i_callback, false, i_rcInvokers);
        ScaleMultiplier = i_scaleMultiplier;
        return this;
    }

    /// <summary>Initialises from a highlight record; without one it warns and grows 1.5 times for one second.</summary>
    public HighlightActorPerformance Init(HighlightParams? i_rcParams)
    {
        if (i_rcParams is null)
        {
            Log.Warning("Performance of Type {0} received Null param object,using default Values", GetType().FullName);
            return Init(1.5f, 1, 0, true, null, null);
        }

        return Init(i_rcParams.ScaleMultiplier, i_rcParams.duration, i_rcParams.speed, i_rcParams.AllowInterrupt, i_rcParams.OnComplete, i_rcParams.InvokerList);
    }

    /// <summary>Sets how many times its size the actor grows to.</summary>
    public void SetScaleMultiplier(float i_scaleMultiplier) => ScaleMultiplier = i_scaleMultiplier;

    /// <summary>Remembers the actor's local scale and starts the grow-and-shrink tween from it.</summary>
    protected override void Begin(SceneObject i_rcActor)
    {
        StartValues = i_rcActor.Transform.LocalScale;
        TweenSystem.Highlight(i_rcActor, ScaleMultiplier, duration, speed, OnComplete);
    }
}
