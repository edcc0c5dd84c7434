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
        static string Fallbacks(IReadOnlyList<int> characters) =>
            string.Join(" and ", characters.Select(c => FallbackFont.For(c)?.Name ?? "a fallback font").Distinct(StringComparer.Ordinal));
        for (var p = 0; p < plans.Count; p++)
        {
            var words = plans[p].Lines.SelectMany(line => line).Select(word => word.Text).Distinct(StringComparer.Ordinal).ToList();
            // A page in a script the book's font lacks altogether gets one line per fallback font, not one per word.
            var drawnElsewhere = words.Select(word => (Word: word, Characters: GlyphCoverage.InFallback(font, word))).Where(w => w.Characters.Count > 0).ToList();
            var summed = drawnElsewhere.Count > 3;
            if (summed)
            {
                foreach (var byFont in drawnElsewhere.GroupBy(w => Fallbacks(w.Characters), StringComparer.Ordinal))
                    report.AddCharacters($"page {p}: {byFont.Count()} word{(byFont.Count() == 1 ? " has" : "s have")} characters the book's font lacks; the reader draws them in {byFont.Key} (\"{string.Join("\", \"", byFont.Take(3).Select(w => EpubImporter.Excerpt(w.Word)))}\"{(byFont.Count() > 3 ? " and more" : "")}).");
            }
            foreach (var word in words)
            {
                if (!summed && GlyphCoverage.InFallback(font, word) is { Count: > 0 } inFallback)
                    report.AddCharacters($"page {p}: \"{word}\" has {GlyphCoverage.Describe(inFallback)}, which the book's font lacks; the reader draws them in {Fallbacks(inFallback)}.");
                if (GlyphCoverage.Nowhere(font, word) is { Count: > 0 } nowhere)
                    report.AddCharacters($"page {p}: \"{word}\" has {GlyphCoverage.Describe(nowhere)}, which neither the book's font nor a fallback font (DejaVu Sans, Noto, Droid Sans Fallback, Nanum Gothic) draws; the reader shows an empty box.");
                if (TextDirection.IsRightToLeft(word) && word.EnumerateRunes().Any(rune => TextDirection.JoinsNeighbours(rune.Value)))
                    report.AddCharacters($"page {p}: \"{word}\" reads right to left: the reader shows it in reading order, its letters unjoined.");
            }
        }
    }
}
