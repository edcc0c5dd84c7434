namespace Pageweaver.Forge.Storybook;

/// <summary>A story that cannot be imported at all; the message says why in plain words, to complete "skipped: ...".</summary>
/// <param name="reason">Why the story cannot come in.</param>
internal sealed class StoryImportException(string reason) : Exception(reason);
