using System.Globalization;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// The frame times the <c>--stats</c> overlay shows: the latest frame's work in milliseconds, and the mean and the
/// slowest of the last <see cref="Window"/> frames, so a teacher can see whether a machine keeps up with the display.
/// </summary>
public sealed class FrameStats
{
    /// <summary>How many of the latest frames the mean and the slowest are taken over: a second at 60 frames a second.</summary>
    public const int Window = 60;

    private readonly double[] times = new double[Window];
    private int count;
    private int next;
    private string text = "";
    private bool textStale = true;

    /// <summary>The latest frame's work in milliseconds, or 0 before the first.</summary>
    public double Latest => count == 0 ? 0 : times[(next + Window - 1) % Window];

    /// <summary>The mean over the frames kept, or 0 before the first.</summary>
    public double Mean => count == 0 ? 0 : times.Take(count).Average();

    /// <summary>The slowest of the frames kept, or 0 before the first.</summary>
    public double Slowest => count == 0 ? 0 : times.Take(count).Max();

    /// <summary>The overlay's line, such as "frame 1.20 ms  mean 1.05 ms  slowest 3.40 ms (60 frames)"; refreshed every frame for the first second, then once a second.</summary>
    public string Text
    {
        get
        {
            // The line is rebuilt once a second, not every frame: the overlay must not make the garbage it would measure.
            if (textStale)
            {
                text = string.Format(CultureInfo.InvariantCulture, "frame {0:F2} ms  mean {1:F2} ms  slowest {2:F2} ms ({3} frames)", Latest, Mean, Slowest, count);
                textStale = false;
            }

            return text;
        }
    }

    /// <summary>Records one frame's work in milliseconds, replacing the oldest once <see cref="Window"/> are kept.</summary>
    public void Add(double milliseconds)
    {
        times[next] = milliseconds;
        next = (next + 1) % Window;
        count = Math.Min(count + 1, Window);
        textStale |= next == 0 || count < Window;
    }
}
