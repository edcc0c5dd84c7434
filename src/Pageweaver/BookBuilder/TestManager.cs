using System.Numerics;
using Pageweaver.Performance;
using Pageweaver.Platform.Scene;

namespace Pageweaver.BookBuilder;

/// <summary>
/// The test bench for trying performances on one actor: when it starts it highlights and scales the actor at once and
/// rotates it when the scaling completes, keeping every performance run in a history that can be undone and redone.
/// </summary>
public sealed class TestManager : Component
{
    /// <summary>The actor the performances run on.</summary>
    public SceneObject? rcActor;

    /// <summary>An end position for the author's own trials; no bench performance uses it.</summary>
    public Vector3 endPos;

    /// <summary>The scale the bench's scaling ends at.</summary>
    public Vector3 endScale;

    /// <summary>The Euler angles in degrees the bench's rotation turns the actor by.</summary>
    public Vector3 endRotation;

    /// <summary>Seconds every bench performance lasts when <see cref="speed"/> is 0.</summary>
    public float duration;

    /// <summary>Speed of every bench performance; 0 makes them last <see cref="duration"/>.</summary>
    public float speed;

    /// <summary>How many times its size the bench's highlight grows the actor to.</summary>
    public float scaleMultiplier;

    private readonly List<TweenActorPerformance> Performances = [];

    /// <summary>How many performances of the history are applied now: where undo and redo stand.</summary>
    public int currentPerformance;

#pragma warning disable CS0169 // Kept with the bench's other settings; no step reads or writes it.
    private int tweenCount;
#pragma warning restore CS0169

    /// <summary>Undoes the last <paramref name="levels"/> applied performances, newest first; levels beyond the first do nothing.</summary>
    public void Undo(int levels)
    {
        for (var i = 0; i < levels; i++)
        {
            if (currentPerformance > 0)
            {
                currentPerformance--;
                Performances[currentPerformance].UnPerform(rcActor);
            }
        }
    }

    /// <summary>Performs again the next <paramref name="levels"/> undone performances, oldest first; levels beyond the last do nothing.</summary>
    public void Redo(int levels)
    {
        for (var i = 0; i < levels; i++)
        {
            if (currentPerformance < Performances.Count)
            {
                Performances[currentPerformance].Perform(rcActor, null);
                currentPerformance++;
            }
        }
    }

    /// <summary>The authoring tool's reset: the actor back to scale 1, at the world origin, unrotated.</summary>
    public void Reset()
    {
        if (rcActor.IsAlive())
        {
            rcActor.Transform.LocalScale = Vector3.One;
            rcActor.Transform.Position = Vector3.Zero;
            rcActor.Transform.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>Runs the highlight and the scaling on the actor, the scaling's completion running the rotation.</summary>
    protected override void Start()
    {
        var highlight = World.CreateDataObject<HighlightActorPerformance>()!
            .Init(scaleMultiplier, duration, speed, true, null, null);
        AddPerformance(highlight, rcActor);

        var rotation = World.CreateDataObject<RotateActorPerformance>()!
            .Init(Vector3.Zero, endRotation, duration, speed, true, null, false, null);
        var scale = World.CreateDataObject<ScaleActorPerformance>()!
            .Init(Vector3.One, endScale, duration, speed, true, () => AddPerformance(rotation, rcActor), false, null);
        AddPerformance(scale, rcActor);
    }

    /// <summary>Performs <paramref name="performance"/> on the actor and, when it ran, appends it to the history as applied.</summary>
    private void AddPerformance(TweenActorPerformance? performance, SceneObject? i_rcActor)
    {
        if (performance is not null && performance.Perform(i_rcActor, null))
        {
            Performances.Add(performance);
            currentPerformance++;
        }
    }
}
