namespace Pageweaver.Forge.Generation;

/// <summary>Reports the steps of a long command, one line each, so the author sees it advance.</summary>
/// <param name="output">Where the lines go (the console's standard output).</param>
internal sealed class Progress(TextWriter output)
{
    private readonly DateTime _started = DateTime.Now;

    /// <summary>Writes one step with the time since the command began.</summary>
    public void Step(string message) => output.WriteLine($"[{(DateTime.Now - _started).TotalSeconds,6:0.0}s] {message}");
}
