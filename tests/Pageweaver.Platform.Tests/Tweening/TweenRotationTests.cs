/*
 * Checks the path a rotation tween takes, at points on the way as well as at its end, for the
 * Shortest and AddLocal modes. Each test builds its own HeadlessHost, starts tweens through the
 * world's engine and then steps frames by hand. The lone Step() before the counted steps lets the
 * tween begin without moving it, so the following 30 frames are exactly half of a one-second
 * tween. Orientations are compared as rotations, since different Euler angles can describe the
 * same one.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenRotationTests
{
    /// <summary>
    /// The difference is wrapped into the nearer half turn: 350 to 10 is +20 rather than -340, so
    /// half way is 360, the same as 0. From 0 to 270 is -90, which passes through -45, or 315.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(90f, 180f, 135f)]
    public void Shortest_turns_to_the_end_angles_the_short_way_round(float startZ, float endZ, float halfwayZ)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        actor.Transform.LocalEulerAngles = new Vector3(0, 0, startZ);
        host.World.Tweens.Rotate(actor.Transform, new Vector3(0, 0, endZ), 1f, TweenRotateMode.Shortest).SetEase(Ease.Linear);

        host.Step();
        host.Step(30);
        TweenAssert.SameRotation(EulerAngles.ToRotation(new Vector3(0, 0, halfwayZ)), actor.Transform.LocalRotation);
        host.Step(30);

        TweenAssert.SameRotation(EulerAngles.ToRotation(new Vector3(0, 0, endZ)), actor.Transform.LocalRotation);
    }

    public static TheoryData<Vector3, Vector3> AddLocalCases => new()
    {
        // start orientation (Euler degrees), angles to add about the object's own axes
        { Vector3.Zero, new Vector3(0, 0, 90) },
        { new Vector3(90, 0, 0), new Vector3(0, 0, 90) },
        { new Vector3(30, 45, 60), new Vector3(0, 0, 90) },
        { new Vector3(0, 0, 10), new Vector3(0, 0, 360) },
        { new Vector3(20, 0, 0), new Vector3(45, 0, 90) },
    };

    [Theory]
    [MemberData(nameof(AddLocalCases))]
    public void AddLocal_composes_the_start_with_the_added_angles_over_the_tween(Vector3 start, Vector3 added)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        actor.Transform.LocalEulerAngles = start;
        // Read before the tween starts, because the expected values below are built on the
        // untouched start.
        var startRotation = actor.Transform.LocalRotation;
        host.World.Tweens.Rotate(actor.Transform, added, 1f, TweenRotateMode.AddLocal).SetEase(Ease.Linear);

        host.Step();
        host.Step(15);
        // The added rotation stands on the right of the product, which makes it turn about the
        // object's own axes. At 15 of 60 frames a quarter of the Euler angles is added, so 360
        // degrees gives 90 here.
        TweenAssert.SameRotation(startRotation * EulerAngles.ToRotation(added * 0.25f), actor.Transform.LocalRotation);
        host.Step(45);

        TweenAssert.SameRotation(startRotation * EulerAngles.ToRotation(added), actor.Transform.LocalRotation);
    }

    [Fact]
    public void A_full_turn_added_about_the_own_axis_turns_all_the_way_round_where_shortest_stays_put()
    {
        using var host = new HeadlessHost();
        var spinner = new SceneObject("Spinner");
        var still = new SceneObject("Still");
        host.World.Tweens.Rotate(spinner.Transform, new Vector3(0, 0, 360), 1f, TweenRotateMode.AddLocal).SetEase(Ease.Linear);
        // An end of 360 degrees is the orientation the object already has, so the shortest way is
        // no turn at all. AddLocal keeps the angle as given and stands at 180 half way.
        host.World.Tweens.Rotate(still.Transform, new Vector3(0, 0, 360), 1f, TweenRotateMode.Shortest).SetEase(Ease.Linear);

        host.Step();
        host.Step(30);

        TweenAssert.SameRotation(EulerAngles.ToRotation(new Vector3(0, 0, 180)), spinner.Transform.LocalRotation);
        TweenAssert.SameRotation(Quaternion.Identity, still.Transform.LocalRotation);
    }

    [Fact]
    public void A_rotation_yoyo_returns_to_the_start_orientation()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        actor.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var startRotation = actor.Transform.LocalRotation;
        // Two loops of 0.5 s take 30 frames each: the first ends at the added 90 degrees, the
        // second back at the start. The easing does not matter, as only the loop ends are
        // compared.
        host.World.Tweens.Rotate(actor.Transform, new Vector3(0, 0, 90), 0.5f, TweenRotateMode.AddLocal).SetLoops(2, LoopType.Yoyo);

        host.Step();
        host.Step(30);
        TweenAssert.SameRotation(startRotation * EulerAngles.ToRotation(new Vector3(0, 0, 90)), actor.Transform.LocalRotation);
        host.Step(30);

        TweenAssert.SameRotation(startRotation, actor.Transform.LocalRotation);
    }
}
