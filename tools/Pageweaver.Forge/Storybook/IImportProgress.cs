namespace Pageweaver.Forge.Storybook;

/// <summary>Follows a batch import: told how many stories there are, then as each starts and ends (from the thread that imports it).</summary>
internal interface IImportProgress
{
    /// <summary>The batch begins with this many stories.</summary>
    void Begin(int stories);

    /// <summary>A story's import has begun.</summary>
    void Started(string label);

    /// <summary>A story came in or was skipped.</summary>
    void Finished(StoryOutcome outcome);
}
