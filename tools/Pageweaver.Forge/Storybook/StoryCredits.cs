namespace Pageweaver.Forge.Storybook;

/// <summary>Who made a story and under which licence, from the facts list that ends its text.</summary>
/// <param name="Author">Who wrote the text ("Text:").</param>
/// <param name="Illustrator">Who drew the pictures ("Illustration:").</param>
/// <param name="Translator">Who translated it ("Translation:" or "Translated By:"), or null for an original.</param>
/// <param name="Licence">The licence as a reader writes it ("CC BY"), or null when the text names none.</param>
internal sealed record StoryCredits(string? Author, string? Illustrator, string? Translator, string? Licence)
{
    /// <summary>Where every story of this format comes from, said on its credits page.</summary>
    public const string Source = "African Storybook";

    /// <summary>The credits page's paragraphs in the book's language: each maker, the licence and the source.</summary>
    public IReadOnlyList<string> Paragraphs(string language)
    {
        var swahili = language == "sw";
        var lines = new List<string>();
        void Add(string english, string kiswahili, string? value)
        {
            if (value is not null)
                lines.Add($"{(swahili ? kiswahili : english)}: {value}");
        }
        Add("Story", "Hadithi", Author);
        Add("Pictures", "Michoro", Illustrator);
        Add("Translation", "Tafsiri", Translator);
        Add("Licence", "Leseni", Licence ?? (swahili ? "haijatajwa" : "not given"));
        Add("From", "Kutoka", Source);
        return lines;
    }
}
