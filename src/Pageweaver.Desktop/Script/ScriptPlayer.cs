using Pageweaver.Platform.Runtime;

namespace Pageweaver.Desktop.Script;

/// <summary>
/// Plays the scripts of a run side by side (an input script and a screenshot's), one step after
/// every frame, and says when the app should end and with which exit code.
/// </summary>
internal sealed class ScriptPlayer
{
    private readonly List<(PlannedScript Script, ScriptRunner Runner)> runners;

    /// <summary>Prepares the scripts against a host; nothing runs before the first frame.</summary>
    public ScriptPlayer(IEnumerable<PlannedScript> scripts, IScriptHost host) =>
        runners = scripts.Select(s => (s, new ScriptRunner(s.Commands, host))).ToList();

    /// <summary>True once every script has run to its end.</summary>
    public bool Finished => runners.All(r => r.Runner.Finished);

    /// <summary>The exit code to end with, once a script has quit or failed; null while the app goes on.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Runs each script's due lines after a frame; a failing line is logged with its place and ends the run with code 2.</summary>
    public void AfterFrame()
    {
        foreach (var (script, runner) in runners)
        {
            try
            {
                runner.AfterFrame();
            }
            catch (ScriptError error)
            {
                Log.Error(script.Describe(error));
                ExitCode = CommandLine.DesktopCommandLine.UsageError;
                return;
            }

            if (runner.QuitRequested)
            {
                ExitCode = 0;
                return;
            }
        }
    }
}
