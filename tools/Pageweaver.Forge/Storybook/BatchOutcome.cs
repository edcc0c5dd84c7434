namespace Pageweaver.Forge.Storybook;

/// <summary>What a batch of stories came to, one outcome a story in the order given.</summary>
/// <param name="Stories">Every story's outcome.</param>
internal sealed record BatchOutcome(IReadOnlyList<StoryOutcome> Stories)
{
    /// <summary>The stories that came in.</summary>
    public IReadOnlyList<StoryOutcome> Imported => [.. Stories.Where(story => story.Result is not null)];

    /// <summary>The stories skipped, with their reasons.</summary>
    public IReadOnlyList<StoryOutcome> Skipped => [.. Stories.Where(story => story.Result is null)];

    /// <summary>The summary a teacher reads at the end: how many came in, then each story skipped with its reason.</summary>
    public IEnumerable<string> Summary()
    {
        yield return $"Imported {Imported.Count} of {Stories.Count} stor{(Stories.Count == 1 ? "y" : "ies")}"
            + (Skipped.Count == 0 ? "." : $"; skipped {Skipped.Count}:");
        foreach (var story in Skipped)
            yield return $"  {story.Label}: {story.Reason}.";
    }
}
