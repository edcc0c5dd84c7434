using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Shelf;

namespace Pageweaver.Forge.Storybook;

/// <summary>
/// Imports many stories at once, on every core, each put on the shelf as soon as it is made (in place of an earlier
/// import of the same story, never beside it); a story that cannot come in is skipped with its reason and the others
/// go on.
/// </summary>
internal static class StorybookBatch
{
    /// <summary>Imports every story and returns what came in and what was skipped, in the stories' order.</summary>
    /// <param name="stories">The stories to import.</param>
    /// <param name="output">The folder the bundles, covers and reports are written into.</param>
    /// <param name="streamingAssets">The shelf's folder each story is added to, or null to add none.</param>
    /// <param name="options">How the stories are imported.</param>
    /// <param name="progress">Told as each story starts and ends, from the thread that imported it.</param>
    /// <param name="cores">How many stories are imported at the same time.</param>
    /// <param name="cancel">Stops before the next story starts.</param>
    public static BatchOutcome Run(IReadOnlyList<StorySource> stories, string output, string? streamingAssets, StorybookImportOptions options, IImportProgress progress, int cores, CancellationToken cancel = default)
    {
        var outcomes = new StoryOutcome?[stories.Count];
        progress.Begin(stories.Count);
        try
        {
            Parallel.For(0, stories.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, cores), CancellationToken = cancel }, i =>
            {
                var story = stories[i];
                progress.Started(story.Label);
                StoryOutcome outcome;
                try
                {
                    var result = StorybookImporter.Import(story, output, options);
                    var index = streamingAssets is null ? (int?)null : CatalogueAppender.Add(streamingAssets, result.Entry, result.BundlePath, output);
                    outcome = new StoryOutcome(story.Label, result, index, null);
                }
                catch (Exception ex) when (ex is StoryImportException or ToolException or IOException or UnauthorizedAccessException)
                {
                    outcome = new StoryOutcome(story.Label, null, null, ex.Message.TrimEnd('.'));
                }
                outcomes[i] = outcome;
                progress.Finished(outcome);
            });
        }
        catch (OperationCanceledException)
        {
            // The stories already begun are finished and kept; the rest are reported as not begun.
        }
        return new BatchOutcome([.. outcomes.Select((outcome, i) => outcome ?? new StoryOutcome(stories[i].Label, null, null, "the import was stopped before it began"))]);
    }
}
