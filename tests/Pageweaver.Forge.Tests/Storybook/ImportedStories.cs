using Pageweaver.Forge.Storybook;

namespace Pageweaver.Forge.Tests.Storybook;

/// <summary>The twelve African Storybook stories of the outside test data, imported once in one batch with the voice into one shelf folder.</summary>
public sealed class ImportedStories : IDisposable
{
    private readonly TempFolder folder = new();
    private BatchOutcome? outcome;

    /// <summary>The outside stories' folder beside the repository (or beside a folder above it), or null.</summary>
    public static string? Folder { get; } = Find();

    /// <summary>Why a test over the stories is skipped when their folder is absent.</summary>
    public const string SkipReason = "the outside test data ../shared/external/african-storybook/ (twelve stories in English and Kiswahili) is not beside the repository";

    /// <summary>The shelf folder the batch added every story to.</summary>
    public string Shelf => Path.Combine(folder.Path, "shelf");

    /// <summary>The batch's outcome, imported on first use.</summary>
    internal BatchOutcome Outcome
    {
        get
        {
            Skip.If(Folder is null, SkipReason);
            lock (folder)
            {
                return outcome ??= StorybookBatch.Run(StorySources.InFolders([Folder!], []), Path.Combine(folder.Path, "out"), Shelf,
                    HandMadeStory.Options(voice: true), new TerminalProgress(TextWriter.Null, terminal: false), Environment.ProcessorCount);
            }
        }
    }

    /// <summary>The story numbers of the outside data, as xunit rows.</summary>
    public static TheoryData<string> Numbers => new(Folder is null ? ["0001"] : Directory.GetDirectories(Folder).Select(Path.GetFileName).Order().OfType<string>());

    public void Dispose() => folder.Dispose();

    private static string? Find()
    {
        for (var parent = new DirectoryInfo(Repository.Root).Parent; parent is not null; parent = parent.Parent)
        {
            var candidate = Path.Combine(parent.FullName, "shared", "external", "african-storybook");
            if (Directory.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
