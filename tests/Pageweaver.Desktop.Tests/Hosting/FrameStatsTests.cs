using Pageweaver.Desktop.Hosting;
using Xunit;

namespace Pageweaver.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void BeforeAnyFrameEveryFigureIsZero()
    {
        var stats = new FrameStats();

        Assert.Equal("frame 0.00 ms  mean 0.00 ms  slowest 0.00 ms (0 frames)", stats.Text);
    }

    [Fact]
    public void TheFiguresCoverTheFramesSoFarInTheFirstSecond()
    {
        var stats = new FrameStats();
        stats.Add(1.0);
        stats.Add(4.0);
        stats.Add(1.0);

        Assert.Equal("frame 1.00 ms  mean 2.00 ms  slowest 4.00 ms (3 frames)", stats.Text);
    }

    [Fact]
    public void OnlyTheLastSecondCountsAndTheLineIsRefreshedOnceASecond()
    {
        var stats = new FrameStats();
        stats.Add(50.0);
        for (int i = 0; i < FrameStats.Window - 1; i++)
        {
            stats.Add(2.0);
        }

        _ = stats.Text;
        stats.Add(3.0);
        Assert.Equal(3.0, stats.Latest);
        Assert.Equal(3.0, stats.Slowest);
        Assert.Contains("slowest 50.00 ms", stats.Text);

        for (int i = 0; i < FrameStats.Window - 1; i++)
        {
            stats.Add(2.0);
        }

        Assert.Equal("frame 2.00 ms  mean 2.02 ms  slowest 3.00 ms (60 frames)", stats.Text);
    }
}
