/*
 * Pins down the arithmetic of Color: channels are stored as given, even outside 0 to 1, and come
 * into range through Clamped or through the limit Lerp puts on t.
 */
using Pageweaver.Platform.Rendering;
using Xunit;

namespace Pageweaver.Platform.Tests.Rendering;

public class ColorTests
{
    [Fact]
    public void Stored_values_outside_the_unit_range_survive()
    {
        var yellow = new Color(237f / 255f, 243f / 255f, 0f, 249.0f);
        Assert.Equal(249.0f, yellow.A);
        Assert.Equal(1f, yellow.Clamped().A);
        var blue = new Color(0f, 120f, 255f, 255f);
        Assert.Equal(blue, blue with { });
        Assert.Equal(120f, blue.G);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Lerp_clamps_t(float t, float expected)
    {
        // Black and white both have alpha 1, so alpha stays 1 for each t, while red runs from 0 to
        // 1 and so equals t after the limit.
        var result = Color.Lerp(Color.Black, Color.White, t);
        Assert.Equal(expected, result.R, 5);
        Assert.Equal(1f, result.A);
    }

    [Fact]
    public void Lerp_unclamped_goes_past_the_ends()
    {
        Assert.Equal(2f, Color.LerpUnclamped(Color.Clear, Color.White, 2f).G, 5);
    }

    [Fact]
    public void From_bytes_divides_by_255()
    {
        // 51 / 255 is 0.2 and 102 / 255 is 0.4.
        var c = Color.FromBytes(255, 0, 51, 102);
        Assert.Equal(new Color(1f, 0f, 0.2f, 0.4f), c);
    }
}
