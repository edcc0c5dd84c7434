namespace Pageweaver.Forge.Storybook;

/// <summary>Who made a story and under which licence, from the facts list that ends its text.</summary>
/// <param name="Author">Who wrote the text ("Text:").</param>
/// <param name="Illustrator">Who drew the pictures ("Illustration:").</param>
/// <param name="Translator">Who translated it ("Translation:" or "Translated By:"), or null for an original.</param>
/// <param name="Licence">The licence as a reader writes it ("CC BY"), or null when the text names none.</param>
internal sealed record StoryCredits(string? Author, string? Illustrator, string? Translator, string? Licence);
