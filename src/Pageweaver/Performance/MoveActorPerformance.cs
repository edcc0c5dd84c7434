using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>Moves its actor from <see cref="TweenActorPerformance.StartValues"/> to <see cref="TweenActorPerformance.EndValues"/> in world space.</summary>
public class MoveActorPerformance : TweenActorPerformance
{
    /// <summary>Makes a move with the defaults; the world's data-object factory uses this.</summary>
    public MoveActorPerformance()
    {
    }

    /// <summary>Makes a move initialised from <paramref name="i_rcParams"/> when one is given.</summary>
    public MoveActorPerformance(MoveParams? i_rcParams)
    {
        if (i_rcParams is not null)
        {
            Init(i_rcParams);
        }
    }

    /// <inheritdoc />
    public override MoveActorPerformance Init(Vector3 i_vStartPosition, Vector3 i_vEndPosition, float i_duration, float i_speed, bool i_AllowInterrupt, Action? i_callback, bool i_yoyo, IReadOnlyList<SceneObject?>? i_rcInvokers) =>
        (MoveActorPerformance)base.Init(i_vStartPosition, i_vEndPosition, i_duration, i_speed, i_AllowInterrupt, i_callback, i_yoyo, i_rcInvokers);

    /// <summary>Puts the actor at the start position and moves it; a move of an actor that is already tweening is dropped by the tween system.</summary>
    protected override void Begin(SceneObject i_rcActor)
    {
        i_rcActor.Transform.Position = StartValues;
        TweenSystem.Move(i_rcActor, EndValues, duration, speed, OnComplete, YoYo);
    }

    /// <summary>Puts the actor back at the start position.</summary>
    protected override void ReturnToStart(Transform i_rcTransform) => i_rcTransform.Position = StartValues;
}
