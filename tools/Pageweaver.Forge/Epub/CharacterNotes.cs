using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// Lists in the import report, page by page, each word the book's font cannot draw in full: the characters the reader
/// draws in the fallback font, those no font here draws (an empty box), and right-to-left words whose letters join in
/// their script (shown in reading order, but unjoined).
/// </summary>
internal static class CharacterNotes
{
    /// <summary>Adds a line to the report for each such word of each page (pages numbered from 0, as the story document numbers them).</summary>
    public static void Add(FontAsset font, IReadOnlyList<PagePlan> plans, ImportReport report)
    {
        string fallback = FallbackFont.Font?.Name ?? "the fallback font";
        for (var p = 0; p < plans.Count; p++)
        {
            foreach (var word in plans[p].Lines.SelectMany(line => line).Select(word => word.Text).Distinct(StringComparer.Ordinal))
            {
                if (GlyphCoverage.InFallback(font, word) is { Count: > 0 } inFallback)
                    report.AddCharacters($"page {p}: \"{word}\" has {GlyphCoverage.Describe(inFallback)}, which the book's font lacks; the reader draws them in {fallback}.");
                if (GlyphCoverage.Nowhere(font, word) is { Count: > 0 } nowhere)
                    report.AddCharacters($"page {p}: \"{word}\" has {GlyphCoverage.Describe(nowhere)}, which neither the book's font nor {fallback} draws; the reader shows an empty box.");
                if (TextDirection.IsRightToLeft(word) && word.EnumerateRunes().Any(rune => TextDirection.JoinsNeighbours(rune.Value)))
                    report.AddCharacters($"page {p}: \"{word}\" reads right to left: the reader shows it in reading order, its letters unjoined.");
            }
        }
    }
}
