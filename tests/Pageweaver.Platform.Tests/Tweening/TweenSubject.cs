/*
 * Lets one test body run against a position, scale, float or colour tween, chosen by a string. The
 * constructor puts the actor into a known start state and fixes the end value; Start then launches
 * the matching tween, and Read returns the current value in the same four-float layout as End.
 */
using System.Numerics;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Platform.Tests.Tweening;

/// <summary>One tweenable property of an actor, read back as four floats.</summary>
public sealed class TweenSubject
{
    /// <summary>
    /// Selects the branch in the constructor, Target, Start and Read, which have to agree. Anything
    /// other than "move", "scale" or "float" is treated as the colour.
    /// </summary>
    private readonly string kind;
    private readonly SceneObject actor;
    private readonly Gauge gauge;

    public TweenSubject(string kind, SceneObject actor)
    {
        this.kind = kind;
        this.actor = actor;
        gauge = actor.AddComponent<Gauge>();
        actor.Transform.Position = new Vector3(1, 2, 0);
        actor.Transform.LocalScale = new Vector3(1, 1, 0);
        gauge.Level = 0.25f;
        gauge.Tint = new Vector4(0, 0, 0, 1);
        // Components a kind does not use are 0, the same filling Read applies, so the two can be
        // compared directly.
        End = kind switch
        {
            "move" => new Vector4(5, -2, 0, 0),
            "scale" => new Vector4(1.5f, 1.5f, 0, 0),
            "float" => new Vector4(4, 0, 0, 0),
            _ => new Vector4(1, 235f / 255f, 4f / 255f, 1),
        };
    }

    public Vector4 End { get; }

    /// <summary>
    /// The object the tween is started on in Start, so it can be used to look the tween up by
    /// target.
    /// </summary>
    public object Target => kind is "move" or "scale" ? actor.Transform : gauge;

    public TweenHandle Start(TweenEngine tweens, float duration) => kind switch
    {
        "move" => tweens.Move(actor.Transform, End.AsVector3(), duration),
        "scale" => tweens.Scale(actor.Transform, End.AsVector3(), duration),
        "float" => tweens.To(gauge, static g => g.Level, static (g, v) => g.Level = v, End.X, duration),
        _ => tweens.To(gauge, static g => g.Tint, static (g, v) => g.Tint = v, End, duration),
    };

    public Vector4 Read() => kind switch
    {
        "move" => new Vector4(actor.Transform.Position, 0),
        "scale" => new Vector4(actor.Transform.LocalScale, 0),
        "float" => new Vector4(gauge.Level, 0, 0, 0),
        _ => gauge.Tint,
    };
}
