using System.Globalization;

namespace Pageweaver.Forge.Storybook;

/// <summary>
/// Shows a batch import's progress: on a terminal a bar redrawn in place with the count done and the last story, each
/// skipped story said on a line of its own above it; elsewhere (a log, a pipe) one plain line a story.
/// </summary>
/// <param name="output">Where the progress goes.</param>
/// <param name="terminal">True when <paramref name="output"/> is a terminal the bar can be redrawn on.</param>
internal sealed class TerminalProgress(TextWriter output, bool terminal) : IImportProgress
{
    /// <summary>The bar's width in characters.</summary>
    public const int BarWidth = 30;

    private readonly Lock gate = new();
    private int total;
    private int done;

    /// <inheritdoc />
    public void Begin(int stories)
    {
        lock (gate)
        {
            total = stories;
            done = 0;
            if (terminal)
                Draw("");
        }
    }

    /// <inheritdoc />
    public void Started(string label)
    {
    }

    /// <inheritdoc />
    public void Finished(StoryOutcome outcome)
    {
        lock (gate)
        {
            done++;
            var line = outcome.Result is { } result
                ? $"{outcome.Label}: imported \"{result.Title}\" ({string.Join(", ", result.Languages)}, level {result.Level})" + (outcome.CatalogueIndex is { } index ? $" as book {index}" : "")
                : $"{outcome.Label}: skipped: {outcome.Reason}";
            if (!terminal)
            {
                output.WriteLine($"[{done}/{total}] {line}");
                return;
            }
            if (outcome.Result is null)
            {
                output.Write("\r\u001b[2K");
                output.WriteLine(line);
            }
            Draw(outcome.Label);
            if (done == total)
                output.WriteLine();
        }
    }

    /// <summary>The bar for <paramref name="done"/> of <paramref name="total"/>, such as "[#######.......]  5/12".</summary>
    public static string Bar(int done, int total)
    {
        var filled = total == 0 ? BarWidth : done * BarWidth / total;
        return "[" + new string('#', filled) + new string('.', BarWidth - filled) + "] " + string.Create(CultureInfo.InvariantCulture, $"{done}/{total}");
    }

    private void Draw(string last)
    {
        output.Write("\r\u001b[2K" + Bar(done, total) + (last.Length > 0 ? "  " + last : ""));
        output.Flush();
    }
}
