namespace Pageweaver.Desktop.Script;

/// <summary>
/// Plays a parsed script against a host, one step after every frame. Time 0 is the first frame;
/// a wait counts game time from the frame it is reached in; a press, move, release or key is
/// delivered in the next frame and a tap spends two (press, then release) before the next line runs.
/// </summary>
internal sealed class ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScriptHost host)
{
    // A frame whose time falls a hair short of the end of a wait through rounding still ends it.
    private const double TimeTolerance = 1e-6;

    private int next;
    private double waitUntil = double.NegativeInfinity;
    private bool releaseDue;
    private bool frameDue;

    /// <summary>True once every line has run and the frames its last line needed have passed.</summary>
    public bool Finished => next >= commands.Count && !frameDue && host.World.Clock.TimeAsDouble >= waitUntil - TimeTolerance;

    /// <summary>True once a <c>quit</c> line has run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs the lines that are due after a frame, up to the first that needs another frame to pass.</summary>
    /// <exception cref="ScriptError">A line cannot be carried out; the script stops there.</exception>
    public void AfterFrame()
    {
        frameDue = false;
        if (releaseDue)
        {
            releaseDue = false;
            frameDue = true;
            host.Input.Release();
            return;
        }

        if (host.World.Clock.TimeAsDouble < waitUntil - TimeTolerance)
        {
            return;
        }

        while (next < commands.Count && !QuitRequested)
        {
            if (Run(commands[next++]))
            {
                frameDue = true;
                return;
            }
        }
    }

    /// <summary>Carries out one line; answers whether the next line must wait for a frame.</summary>
    private bool Run(ScriptCommand command)
    {
        var input = host.Input;
        switch (command.Verb)
        {
            case ScriptVerb.Wait:
                waitUntil = host.World.Clock.TimeAsDouble + command.Seconds;
                return command.Seconds > 0;
            case ScriptVerb.TapObject:
                var target = host.World.Find(command.Text) ?? throw new ScriptError(command.Line, $"no active object is named \"{command.Text}\"");
                input.Press(host.ScreenPointOf(target));
                releaseDue = true;
                return true;
            case ScriptVerb.TapPoint:
                input.Press(host.WindowToScreen(command.Point));
                releaseDue = true;
                return true;
            case ScriptVerb.Press:
                input.Press(host.WindowToScreen(command.Point));
                return true;
            case ScriptVerb.Move:
                input.Move(host.WindowToScreen(command.Point));
                return true;
            case ScriptVerb.Release:
                input.Release();
                return true;
            case ScriptVerb.Key:
                input.PressKey(command.Key);
                return true;
            case ScriptVerb.Drop:
                input.Drop(command.Text!);
                return true;
            case ScriptVerb.Screenshot:
                WriteFile(command, host.SaveScreenshot);
                return false;
            case ScriptVerb.Dump:
                WriteFile(command, path => SceneDump.Write(host.World, host.Fit, path));
                return false;
            default:
                QuitRequested = true;
                return true;
        }
    }

    private static void WriteFile(ScriptCommand command, Action<string> write)
    {
        try
        {
            var path = Path.GetFullPath(command.Text);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            write(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptError(command.Line, $"cannot write \"{command.Text}\": {ex.Message}");
        }
    }
}
