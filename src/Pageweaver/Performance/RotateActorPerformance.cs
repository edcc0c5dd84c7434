using System.Numerics;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Performance;

/// <summary>
/// Turns its actor from the start angles by <see cref="TweenActorPerformance.EndValues"/> degrees about
/// its own axes.
/// </summary>
public class RotateActorPerformance : TweenActorPerformance
{
    /// <inheritdoc />
    public override RotateActorPerformance Init(Vector3 i_vStartPosition, Vector3 i_vEndPosition, float i_duration, float i_speed, bool i_AllowInterrupt, Action? i_callback, bool i_yoyo, IReadOnlyList<SceneObject?>? i_rcInvokers) =>
        (RotateActorPerformance)base.Init(i_vStartPosition, i_vEndPosition, i_duration, i_speed, i_AllowInterrupt, i_callback, i_yoyo, i_rcInvokers);

    /// <summary>Initialises from a rotation record; a missing record gives the defaults without a warning.</summary>
    public RotateActorPerformance Init(RotateParams? i_rcParams) => (RotateActorPerformance)InitFromRecord(i_rcParams);

    /// <summary>Sets the actor's local rotation to the start angles and turns it by the end values about its own axes.</summary>
    protected override void Begin(SceneObject i_rcActor)
    {
        i_rcActor.Transform.LocalEulerAngles = StartValues;
        TweenSystem.Rotate(i_rcActor, EndValues, TweenRotateMode.AddLocal, duration, speed, OnComplete, YoYo);
    }

    /// <summary>Sets the actor's world rotation to the start angles.</summary>
    protected override void ReturnToStart(Transform i_rcTransform) => i_rcTransform.EulerAnglesDegrees = StartValues;
}
