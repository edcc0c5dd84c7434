namespace Pageweaver.Forge.Storybook;

/// <summary>One language's text of a story as its Markdown file gives it: the title, the pages in order and the facts list at the end.</summary>
/// <param name="Language">The language's code as the file names it ("en", "sw").</param>
/// <param name="Title">The title from the first line.</param>
/// <param name="Pages">Each page's paragraphs in reading order; a page without words has none.</param>
/// <param name="Credits">The makers and the licence from the facts list.</param>
/// <param name="Level">The source's reading level as the facts list writes it, or null when it gives none.</param>
internal sealed record StoryText(string Language, string Title, IReadOnlyList<IReadOnlyList<string>> Pages, StoryCredits Credits, string? Level);
