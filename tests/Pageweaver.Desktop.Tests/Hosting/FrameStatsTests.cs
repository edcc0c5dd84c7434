/*
 * Feeds FrameStats known frame times and checks its figures and its text line, from no frames at
 * all to a full window whose oldest frame has dropped out.
 */
using Pageweaver.Desktop.Hosting;
using Xunit;

namespace Pageweaver.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void Before_any_frame_every_figure_is_zero()
    {
        var stats = new FrameStats();

        Assert.Equal("frame 0.00 ms  mean 0.00 ms  slowest 0.00 ms (0 frames)", stats.Text);
    }

    [Fact]
    public void The_figures_cover_the_frames_so_far_in_the_first_second()
    {
        var stats = new FrameStats();
        stats.Add(1.0);
        stats.Add(4.0);
        stats.Add(1.0);

        // The mean is (1 + 4 + 1) / 3 = 2.
        Assert.Equal("frame 1.00 ms  mean 2.00 ms  slowest 4.00 ms (3 frames)", stats.Text);
    }

    [Fact]
    public void Only_the_last_second_counts_and_the_line_is_refreshed_once_a_second()
    {
        var stats = new FrameStats();
        stats.Add(50.0);
        // With the 50 ms frame this fills the window exactly, so the next Add pushes that frame
        // out.
        for (int i = 0; i < FrameStats.Window - 1; i++)
        {
            stats.Add(2.0);
        }

        _ = stats.Text;
        stats.Add(3.0);
        Assert.Equal(3.0, stats.Latest);
        Assert.Equal(3.0, stats.Slowest);
        // Slowest has already moved on, while Text still shows the line from its last refresh.
        Assert.Contains("slowest 50.00 ms", stats.Text);

        for (int i = 0; i < FrameStats.Window - 1; i++)
        {
            stats.Add(2.0);
        }

        // The window now holds one 3 ms frame and 59 of 2 ms: 121 / 60 = 2.02 when rounded.
        Assert.Equal("frame 2.00 ms  mean 2.02 ms  slowest 3.00 ms (60 frames)", stats.Text);
    }
}
