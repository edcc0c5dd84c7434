namespace Pageweaver.Desktop.Script;

/// <summary>A script line that cannot be read or carried out; the script stops there.</summary>
internal sealed class ScriptError(int line, string problem) : Exception($"line {line}: {problem}")
{
    /// <summary>The line's number in the script file, from 1.</summary>
    public int Line { get; } = line;

    /// <summary>What is wrong with the line.</summary>
    public string Problem { get; } = problem;
}
