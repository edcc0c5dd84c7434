/*
 * Puts display start-up under contention: tasks wait at a barrier and then go on together, first
 * opening bare virtual displays, then running the whole app in a window. The first test compares
 * the display names, the second the exit codes and a pixel of each run's screenshot. Both clean up
 * in a finally block, so servers and work folders do not outlive a failed assertion.
 */
namespace Pageweaver.Desktop.Tests.Process;

/// <summary>Windowed runs started at the same moment, as parallel test runs on a busy machine start them.</summary>
public sealed class VirtualDisplayTests : IDisposable
{
    private const int AtOnce = 6;
    private static readonly (byte, byte, byte) Sky = (140, 199, 242);
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    [SkippableFact]
    public void Displays_opened_at_once_each_take_a_number_of_their_own()
    {
        var xvfb = DesktopProcess.Xvfb();
        Skip.If(xvfb is null, "no Xvfb on this machine (.ci/run installs xvfb)");
        // The barrier opens only when AtOnce tasks have arrived, so its count must equal the
        // number of tasks started below; with fewer tasks they would wait for ever.
        using var start = new Barrier(AtOnce);

        var displays = Enumerable.Range(0, AtOnce)
            .Select(_ => Task.Run(() =>
            {
                start.SignalAndWait();
                return VirtualDisplay.Open(xvfb, app.WorkFolder, DesktopProcess.VirtualScreen, Limit);
            }))
            .ToArray();
        try
        {
            Task.WaitAll(displays);
            Assert.Equal(AtOnce, displays.Select(d => d.Result.Name).Distinct().Count());
            Assert.All(displays, d => Assert.Matches("^:[0-9]+$", d.Result.Name));
        }
        finally
        {
            // WaitAll returns or throws only after the tasks have all finished, so the successful
            // ones are known here. Reading Result of a failed one would throw again and leave the
            // remaining displays open.
            foreach (var display in displays.Where(d => d.IsCompletedSuccessfully))
            {
                display.Result.Dispose();
            }
        }
    }

    [SkippableFact]
    public void Windowed_runs_started_at_once_all_open_their_window_and_draw()
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        // Each run gets a DesktopProcess of its own, so that the screenshots, all named shot.png,
        // land in different folders.
        var runs = Enumerable.Range(0, 3).Select(_ => new DesktopProcess()).ToArray();
        try
        {
            using var start = new Barrier(runs.Length);
            var results = runs.Select(run => Task.Run(() =>
                {
                    start.SignalAndWait();
                    return run.RunInWindow("--scene", "demo", "--screenshot", run.PathOf("shot.png"), "--after", "0.2");
                }))
                .ToArray();
            Task.WaitAll(results);

            for (int i = 0; i < runs.Length; i++)
            {
                Assert.True(results[i].Result.ExitCode == 0, results[i].Result.ToString());
                var shot = PngImage.Load(runs[i].PathOf("shot.png"));
                Assert.True(shot.IsNear(20, 20, Sky), $"run {i}: the sky is {shot.At(20, 20)}");
            }
        }
        finally
        {
            foreach (var run in runs)
            {
                run.Dispose();
            }
        }
    }
}
