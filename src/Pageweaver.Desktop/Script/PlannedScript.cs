using Pageweaver.Platform.Storage;

namespace Pageweaver.Desktop.Script;

/// <summary>A script to play and where it came from, for messages: a file's path, or the option that made it.</summary>
/// <param name="Origin">The script file, or the option that made the script (such as "--screenshot").</param>
/// <param name="Commands">The script's lines.</param>
internal sealed record PlannedScript(string Origin, IReadOnlyList<ScriptCommand> Commands)
{
    /// <summary>The script a screenshot option stands for: wait, take the screenshot, quit.</summary>
    public static PlannedScript ScreenshotAfter(double seconds, string file) => new(
        "--screenshot",
        [
            new ScriptCommand(0, ScriptVerb.Wait, Seconds: seconds),
            new ScriptCommand(0, ScriptVerb.Screenshot, Text: file),
            new ScriptCommand(0, ScriptVerb.Quit),
        ]);

    /// <summary>Reads and parses a script file.</summary>
    /// <exception cref="ScriptError">A line is bad.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static PlannedScript FromFile(string path, bool windowed) => new(path, ScriptParser.Parse(RegularFile.ReadAllText(path), windowed));

    /// <summary>The message for a line of this script that failed.</summary>
    public string Describe(ScriptError error) => error.Line > 0 ? $"{Origin}:{error.Line}: {error.Problem}" : $"{Origin}: {error.Problem}";
}
