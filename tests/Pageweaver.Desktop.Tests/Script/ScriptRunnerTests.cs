/*
 * Plays whole scripts against a headless world and checks when each command takes effect. Play
 * steps the host one frame and then calls AfterFrame, so input the runner sends is seen by the
 * journal in the following frame. Results are read from the PointerJournal in the scene, from the
 * screenshots noted by TestScriptHost and from the runner's own state. The first frame is at time
 * 0 and later ones are a sixtieth of a second apart, which gives stamps such as 0.017 and 0.033.
 */
using Pageweaver.Desktop.Script;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Tests.Script;

public sealed class ScriptRunnerTests
{
    /// <summary>
    /// The caller owns the host and disposes it. The frame limit ends the loop for a script that
    /// neither finishes nor quits, so a stuck script fails the test's checks and does not hang the
    /// run.
    /// </summary>
    private static (PointerJournal Journal, TestScriptHost Host, ScriptRunner Runner) Play(HeadlessHost host, string script, int maxFrames = 1000)
    {
        var journal = new SceneObject("Journal").AddComponent<PointerJournal>();
        var scriptHost = new TestScriptHost(host);
        var runner = new ScriptRunner(ScriptParser.Parse(script, windowed: true), scriptHost);
        for (int frame = 0; frame < maxFrames && !runner.Finished && !runner.QuitRequested; frame++)
        {
            host.Step();
            runner.AfterFrame();
        }

        return (journal, scriptHost, runner);
    }

    [Fact]
    public void Waits_count_game_time_from_the_first_frame()
    {
        using var host = new HeadlessHost();

        var (_, scriptHost, runner) = Play(host, "screenshot a.png\nwait 0.5\nscreenshot b.png\nwait 0.25\nscreenshot c.png\n");

        Assert.True(runner.Finished);
        Assert.Equal(
            ["0.000 " + Path.GetFullPath("a.png"), "0.500 " + Path.GetFullPath("b.png"), "0.750 " + Path.GetFullPath("c.png")],
            scriptHost.Screenshots);
    }

    [Fact]
    public void A_tap_presses_in_the_next_frame_and_releases_in_the_one_after_at_the_mapped_screen_point()
    {
        using var host = new HeadlessHost();

        // The 1280 x 1024 window puts the canvas 152 pixels down: window (640, 512) is the canvas centre.
        var (journal, scriptHost, _) = Play(host, "tap 640 512\nscreenshot after-tap.png\n");

        Assert.Equal(["0.017 down 640,360", "0.033 up 640,360"], journal.Events);
        Assert.StartsWith("0.033 ", Assert.Single(scriptHost.Screenshots));
    }

    [Fact]
    public void Press_move_and_release_are_delivered_one_frame_each()
    {
        using var host = new HeadlessHost();

        // Window y runs down and screen y runs up: 1024 - 852 - 152 = 20. The move leaves no
        // journal line but uses the frame at 0.033, so the release lands at 0.050. Finished must
        // stay false until the escape has been delivered, as Play stops stepping once it is true.
        var (journal, _, _) = Play(host, "press 100 852\nmove 300 752\nrelease\nkey escape\n");

        Assert.Equal(["0.017 down 100,20", "0.050 up 300,120", "0.067 escape"], journal.Events);
    }

    [Fact]
    public void Tapping_an_object_that_is_not_there_stops_the_script_at_its_line()
    {
        using var host = new HeadlessHost();
        new SceneObject("Hidden").SetActive(false);

        // An object with this name exists but is inactive, so the lookup must pass it over.
        var error = Assert.Throws<ScriptError>(() => Play(host, "wait 0.1\n\ntap Hidden\n"));

        Assert.Equal(3, error.Line);
        Assert.Equal("no active object is named \"Hidden\"", error.Problem);
    }

    [Fact]
    public void Quit_ends_the_script_and_later_lines_never_run()
    {
        using var host = new HeadlessHost();

        var (_, scriptHost, runner) = Play(host, "wait 0.1\nquit\nscreenshot never.png\n");

        Assert.True(runner.QuitRequested);
        Assert.Empty(scriptHost.Screenshots);
    }

    [Fact]
    public void A_script_ending_in_a_wait_is_not_finished_until_the_wait_is_over()
    {
        using var host = new HeadlessHost();
        var runner = new ScriptRunner(ScriptParser.Parse("wait 1\n", windowed: true), new TestScriptHost(host));

        // The wait starts in the AfterFrame that follows this first step, at time 0, so it is half
        // over after the next step and ends at 1.0.
        host.Step();
        runner.AfterFrame();
        host.StepSeconds(0.5f);
        runner.AfterFrame();
        Assert.False(runner.Finished);

        host.StepSeconds(0.5f);
        runner.AfterFrame();
        Assert.True(runner.Finished);
    }
}
