/*
 * Tests the storage behind the tweens under load: growing while callbacks add tweens during an
 * update, and using freed slots again. Both tests drive plain Holder objects in large numbers and
 * judge the outcome by ActiveCount, the final values and the slot index in each handle.
 */
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenPoolTests
{
    [Fact]
    public void The_pool_grows_while_completion_callbacks_start_tweens_in_the_middle_of_a_pass()
    {
        using var host = new HeadlessHost();
        var tweens = host.World.Tweens;
        var first = Enumerable.Range(0, 1000).Select(_ => new Holder()).ToArray();
        var followers = new List<Holder>();
        foreach (var holder in first)
        {
            // Each of the 1000 tweens starts two more when it ends, so all 2000 are added within
            // the single frame that finishes the first set.
            tweens.To(holder, static h => h.Number, static (h, v) => h.Number = v, 1f, 0.5f).OnComplete(() =>
            {
                for (int i = 0; i < 2; i++)
                {
                    var follower = new Holder();
                    followers.Add(follower);
                    tweens.To(follower, static h => h.Number, static (h, v) => h.Number = v, 2f, 0.5f);
                }
            });
        }

        host.Step();
        host.Step(30);
        Assert.Equal(2000, tweens.ActiveCount);
        // One frame starts the followers and 30 carry them through their half second.
        host.Step(31);

        Assert.All(first, h => Assert.Equal(1f, h.Number));
        Assert.Equal(2000, followers.Count);
        Assert.All(followers, h => Assert.Equal(2f, h.Number));
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Slots_freed_by_finished_tweens_are_used_again()
    {
        using var host = new HeadlessHost();
        var tweens = host.World.Tweens;
        var handles = new List<TweenHandle>();
        for (int round = 0; round < 3; round++)
        {
            var holders = Enumerable.Range(0, 600).Select(_ => new Holder()).ToArray();
            foreach (var holder in holders)
            {
                handles.Add(tweens.To(holder, static h => h.Number, static (h, v) => h.Number = v, 1f, 0.1f));
            }

            // A tenth of a second is 6 frames, plus one to start, so each round has ended before
            // the next begins.
            host.Step(8);
            Assert.All(holders, h => Assert.Equal(1f, h.Number));
        }

        // The 1800 tweens had only 600 different slots, so the second and third rounds took none
        // beyond those of the first.
        Assert.Equal(600, handles.Select(h => h.Index).Distinct().Count());
        Assert.All(handles, h => Assert.False(h.IsActive));
    }
}
