namespace Pageweaver.Forge.Storybook;

/// <summary>What became of one story of a batch: imported (with its place in the catalogue when it was added to one), or skipped with the reason.</summary>
/// <param name="Label">The story's folder or number.</param>
/// <param name="Result">The imported book, or null when it was skipped.</param>
/// <param name="CatalogueIndex">The book's index in the catalogue it was added to, or null.</param>
/// <param name="Reason">Why it was skipped, in plain words, or null when it came in.</param>
internal sealed record StoryOutcome(string Label, StoryImportResult? Result, int? CatalogueIndex, string? Reason);
