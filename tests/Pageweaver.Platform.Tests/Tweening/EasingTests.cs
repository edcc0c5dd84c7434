/*
 * Checks Easing.Evaluate as a pure function from progress to eased value, with no host or tween.
 * One theory covers the ends of every curve, another the symmetry that ties the in, out and in-out
 * forms of a family together, and two more the overshoot and single known points.
 */
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Read from the enum itself, so a member added to Ease is tested without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    public static TheoryData<Ease, Ease, Ease, bool> Families => new()
    {
        // in, out, in-out, whether the in-out curve is the in curve run at double speed and then mirrored
        { Ease.InSine, Ease.OutSine, Ease.InOutSine, true },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack, false },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, false },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true },
    };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_exactly_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 must give the end values, also for curves that overshoot inside
        // the range.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_symmetric_about_the_middle(Ease @in, Ease @out, Ease inOut, bool inOutIsHalvesOfIn)
    {
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            // Turning the in curve half round gives the out curve: InQuad is 0.25 at 0.5, so
            // OutQuad is 0.75 there.
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 1e-4f);
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 1e-4f);
            if (inOutIsHalvesOfIn)
            {
                // The first half of in-out covers the whole in curve at half height: InQuad at 0.5
                // is 0.25, so InOutQuad at 0.25 must be 0.125.
                Assert.Equal(Easing.Evaluate(@in, t) / 2f, Easing.Evaluate(inOut, t / 2f), 1e-4f);
            }
        }

        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 1e-4f);
    }

    [Theory]
    [InlineData(Ease.Linear, false)]
    [InlineData(Ease.InSine, false)]
    [InlineData(Ease.OutQuad, false)]
    [InlineData(Ease.InOutCubic, false)]
    [InlineData(Ease.OutBounce, false)]
    [InlineData(Ease.InBack, true)]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InOutElastic, true)]
    public void Only_back_and_elastic_curves_leave_the_range_between_start_and_end(Ease ease, bool overshoots)
    {
        var samples = Enumerable.Range(0, 1001).Select(i => Easing.Evaluate(ease, i / 1000f)).ToArray();

        // Leaving on either side counts, as InBack dips below 0 and OutBack rises above 1. The
        // small margin keeps float rounding from passing as an overshoot.
        Assert.Equal(overshoots, samples.Min() < -1e-4f || samples.Max() > 1f + 1e-4f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Curves_pass_through_their_defining_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }
}
