/*
 * Checks the settings a tween takes when it names none itself, first with a plain host and then
 * with a world built from its own TweenSettings. Both tests read a position half way through a
 * loop, where easings differ clearly.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenSettingsTests
{
    [Fact]
    public void Out_quad_is_the_easing_of_a_tween_that_sets_none()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f);

        host.Step();
        host.Step(30);

        // Out-quad at half time gives 1 - 0.5² = 0.75, so 7.5 of the 10 units; linear would give
        // 5.
        TweenAssert.Near(new Vector3(7.5f, 0, 0), actor.Transform.Position);
    }

    [Fact]
    public void The_defaults_given_at_start_up_apply_to_every_tween()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pageweaver-" + Guid.NewGuid().ToString("N"));
        // The settings are handed over when the world is created, so this test builds one directly
        // and advances it itself.
        using var world = new World(new WorldOptions
        {
            Paths = new EnginePaths(folder, folder, folder),
            Tweens = new TweenSettings { DefaultEase = Ease.Linear, DefaultLoopType = LoopType.Yoyo, Capacity = 2 },
        });
        var actors = Enumerable.Range(0, 5).Select(i => new SceneObject("Actor" + i)).ToArray();
        foreach (var actor in actors)
        {
            world.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetLoops(2);
        }

        // A step of zero seconds begins the tweens without advancing them, so the 90 steps after
        // it amount to exactly 1.5 s.
        world.Step(0);
        for (int i = 0; i < 90; i++)
        {
            world.Step(1 / 60.0);
        }

        Assert.All(actors, actor => TweenAssert.Near(new Vector3(5, 0, 0), actor.Transform.Position));
        // Five tweens run although the capacity is 2, so the capacity is no upper limit. They are
        // still active because two loops need 120 frames.
        Assert.Equal(5, world.Tweens.ActiveCount);
    }
}
