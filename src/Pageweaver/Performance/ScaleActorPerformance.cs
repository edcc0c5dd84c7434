using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>Scales its actor from <see cref="TweenActorPerformance.StartValues"/> to <see cref="TweenActorPerformance.EndValues"/>; a scaling never runs back.</summary>
public class ScaleActorPerformance : TweenActorPerformance
{
    /// <inheritdoc />
    public override ScaleActorPerformance Init(Vector3 i_vStartPosition, Vector3 i_vEndPosition, float i_duration, float i_speed, bool i_AllowInterrupt, Action? i_callback, bool i_yoyo, IReadOnlyList<SceneObject?>? i_rcInvokers) =>
        (ScaleActorPerformance)base.Init(i_vStartPosition, i_vEndPosition, i_duration, i_speed, i_AllowInterrupt, i_callback, i_yoyo, i_rcInvokers);

    /// <summary>Initialises from a scaling record; a missing record gives the defaults without a warning.</summary>
    public ScaleActorPerformance Init(ScaleParams? i_rcParams) => (ScaleActorPerformance)InitFromRecord(i_rcParams);

    /// <summary>Sets the actor's local scale to the start values and scales it to the end values, without yo-yo whatever <see cref="TweenActorPerformance.YoYo"/> says.</summary>
    protected override void Begin(SceneObject i_rcActor)
    {
        i_rcActor.Transform.LocalScale = StartValues;
        TweenSystem.Scale(i_rcActor, EndValues, duration, speed, OnComplete, false);
    }
}
