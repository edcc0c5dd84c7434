/*
 * Checks how long a tween takes, given either a duration or a speed. With SetSpeedBased the number
 * passed as duration is read as units or degrees per second, and the length becomes distance
 * divided by speed. One theory measures the time from start to completion on the host's clock for
 * several kinds of tween, and a second test compares two moves of different distance.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenLengthTests
{
    /// <summary>
    /// Ten units at speed 2 take 5 seconds, while the same 2 as a duration takes 2. A speed of 0 is
    /// expected to finish at once rather than never.
    /// </summary>
    public static TheoryData<string, float, bool, float> Lengths => new()
    {
        // kind, duration or speed, speed-based, expected seconds
        { "move 10 units", 2f, false, 2f },
        { "move 10 units", 2f, true, 5f },
        { "move 10 units", 5f, true, 2f },
        { "move 5 units diagonally", 5f, true, 1f },
        { "scale by 2", 1f, true, 2f },
        { "scale by 2", 0.5f, false, 0.5f },
        { "rotate shortest 90 degrees", 45f, true, 2f },
        { "rotate add-local 180 degrees", 90f, true, 2f },
        { "rotate add-local 180 degrees", 3f, false, 3f },
        { "float by 6", 3f, true, 2f },
        { "float by 6", 0f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_tween_lasts_its_duration_or_its_distance_over_its_speed(string kind, float durationOrSpeed, bool speedBased, float expectedSeconds)
    {
        using var host = new HeadlessHost();
        var picture = new SceneObject("Picture");
        var holder = new Holder();
        float? completedAt = null;
        Start(kind, host.World.Tweens, picture.Transform, holder, durationOrSpeed)
            .SetSpeedBased(speedBased)
            .OnComplete(() => completedAt = host.World.Clock.Time);

        host.Step();
        // Taken after the frame that starts the tween, so that frame is not counted. A tween
        // without length has already completed in it and measures 0.
        float startedAt = host.World.Clock.Time;
        // The longest case takes 5 seconds, or 300 frames, so the limit is reached only when a
        // tween fails to complete.
        Assert.True(host.StepUntil(() => completedAt is not null, maxFrames: 1000));

        // The tolerance is a thousandth of a second, far less than a frame, so completing one
        // frame early or late fails.
        TweenAssert.Near(expectedSeconds, completedAt!.Value - startedAt);
    }

    [Fact]
    public void A_speed_based_move_covers_the_same_ground_each_second_whatever_the_distance()
    {
        using var host = new HeadlessHost();
        var near = new SceneObject("Near");
        var far = new SceneObject("Far");
        host.World.Tweens.Move(near.Transform, new Vector3(4, 0, 0), 2f).SetSpeedBased().SetEase(Ease.Linear);
        host.World.Tweens.Move(far.Transform, new Vector3(40, 0, 0), 2f).SetSpeedBased().SetEase(Ease.Linear);

        host.Step();
        host.Step(60);

        // After one second both have moved 2 units, though the near one needs 2 seconds in all and
        // the far one 20.
        TweenAssert.Near(new Vector3(2, 0, 0), near.Transform.Position);
        TweenAssert.Near(new Vector3(2, 0, 0), far.Transform.Position);
    }

    private static TweenHandle Start(string kind, TweenEngine tweens, Transform transform, Holder holder, float durationOrSpeed)
    {
        switch (kind)
        {
            case "move 10 units":
                return tweens.Move(transform, new Vector3(10, 0, 0), durationOrSpeed);
            case "move 5 units diagonally":
                // The sides 3 and 4 give a distance of 5, so the speed must apply along the
                // straight line and not to each axis.
                return tweens.Move(transform, new Vector3(3, 4, 0), durationOrSpeed);
            case "scale by 2":
                // Only X changes, from 1 to 3, which makes the distance 2.
                return tweens.Scale(transform, new Vector3(3, 1, 1), durationOrSpeed);
            case "rotate shortest 90 degrees":
                return tweens.Rotate(transform, new Vector3(0, 0, 90), durationOrSpeed, TweenRotateMode.Shortest);
            case "rotate add-local 180 degrees":
                return tweens.Rotate(transform, new Vector3(0, 0, 180), durationOrSpeed, TweenRotateMode.AddLocal);
            default:
                // Serves "float by 6": Number begins at 0 in a new Holder, so the distance equals
                // the end value.
                return tweens.To(holder, static h => h.Number, static (h, v) => h.Number = v, 6f, durationOrSpeed);
        }
    }
}
