using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Story;

/// <summary>The narration of one page as its story document names it: the page clip and each word's timing.</summary>
/// <param name="AudioFile">Name of the page clip in the bundle.</param>
/// <param name="Words">One timing per word of the page, in reading order.</param>
internal sealed record NarratedPage(string AudioFile, IReadOnlyList<WordTiming> Words);
