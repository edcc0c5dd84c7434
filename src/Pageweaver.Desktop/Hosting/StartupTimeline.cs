using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// Where the window's start-up time goes: each step is marked with the milliseconds since the process started, and
/// the whole timeline is written as one log line once the first frame is on the screen.
/// </summary>
internal sealed class StartupTimeline
{
    private readonly DateTime processStart;
    private readonly StringBuilder marks = new();

    /// <summary>Starts a timeline measured from the current process's start.</summary>
    public StartupTimeline()
    {
        using var process = Process.GetCurrentProcess();
        processStart = process.StartTime;
        Mark("host");
    }

    /// <summary>Milliseconds since the process started.</summary>
    public long Elapsed => (long)(DateTime.Now - processStart).TotalMilliseconds;

    /// <summary>Marks the end of a step; the window's thread and the start-up workers mark their steps side by side.</summary>
    public void Mark(string step)
    {
        lock (marks)
        {
            marks.Append(CultureInfo.InvariantCulture, $"{(marks.Length == 0 ? "" : ", ")}{step} {Elapsed}");
        }
    }

    /// <summary>The steps so far, as "step N, step N" in milliseconds after the process started.</summary>
    public override string ToString()
    {
        lock (marks)
        {
            return marks.ToString();
        }
    }
}
