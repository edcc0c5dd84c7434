namespace Pageweaver.Forge.Content;

/// <summary>The stanzas of one page in one language and level, with their words read from the markup.</summary>
/// <param name="Stanzas">Each stanza's source and words, in page order.</param>
internal sealed record PageText(IReadOnlyList<(StanzaSource Source, IReadOnlyList<MarkedWord> Words)> Stanzas)
{
    /// <summary>All words of the page in reading order; a word's index here is its word number.</summary>
    public IEnumerable<MarkedWord> Words => Stanzas.SelectMany(stanza => stanza.Words);

    /// <summary>Reads the page's stanzas for a language and level (checked sources have them).</summary>
    public static PageText Of(PageSource page, BookLanguage language, string level) =>
        new(page.Text[language.Code][level].Select(stanza => (stanza, StanzaMarkup.Parse(stanza.Text))).ToList());
}
