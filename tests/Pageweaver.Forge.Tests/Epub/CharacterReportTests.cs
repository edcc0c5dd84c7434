/*
 * Checks two reports about words that fonts cannot draw: the one EpubImporter.Import makes for a
 * book coming in, and the one BundleValidator.Validate makes for a finished bundle. The first test
 * swaps words inside a crafted EPUB, the second writes a small bundle folder by hand. The import
 * also lists words that only need the fallback font, which validation passes over.
 */
using System.Text;
using System.Text.Json.Nodes;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Validation;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>
/// Words with characters the book's font (Andika) lacks: the import report lists them with their pages, saying which
/// the reader draws in the fallback font and which no font draws, and validate lists the words no font draws.
/// </summary>
public sealed class CharacterReportTests
{
    [Fact]
    public void The_import_report_lists_each_word_the_books_font_cannot_draw_with_its_page()
    {
        using var folder = new TempFolder();
        var files = CraftedEpub.Files();
        // The angle brackets limit the swap to words that fill a whole element. If the crafted
        // page changed and nothing matched, the expected lines below would be missing and the test
        // would fail.
        files["OEBPS/p1.xhtml"] = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(files["OEBPS/p1.xhtml"])
            .Replace(">Mpira<", ">🐈<", StringComparison.Ordinal).Replace(">mwekundu.<", ">سلام<", StringComparison.Ordinal));
        var epub = Path.Combine(folder.Path, "book.epub");
        EpubFiles.Make(epub, files);

        var result = EpubImporter.Import(epub, Path.Combine(folder.Path, "out"), EpubFiles.Options, new Progress(TextWriter.Null));

        // The list must match in full and in order. The cat gives one line, while the Arabic word
        // gives two: one for the letters the font lacks, in the order they stand in the word, and
        // one for its direction.
        Assert.Equal(
            [
                "page 0: \"🐈\" has 🐈 (U+1F408), which neither the book's font nor a fallback font (DejaVu Sans, Noto, Droid Sans Fallback, Nanum Gothic) draws; the reader shows an empty box.",
                "page 0: \"سلام\" has س (U+0633), ل (U+0644), ا (U+0627), م (U+0645), which the book's font lacks; the reader draws them in DejaVu Sans.",
                "page 0: \"سلام\" reads right to left: the reader shows it in reading order, its letters unjoined.",
            ],
            result.Report.Characters);
        Assert.Contains("Characters the book's font cannot draw, and words that read right to left:\n  - page 0: \"🐈\"", File.ReadAllText(result.ReportPath));
    }

    [Fact]
    public void Validate_lists_the_words_that_no_font_draws_and_not_those_the_fallback_draws()
    {
        using var folder = new TempFolder();
        // A real font file is copied in, because the result depends on which characters the font
        // holds.
        folder.Write("fonts/Andika-Regular.ttf", File.ReadAllBytes(SampleLibrary.DebianAndika));
        // The first stanza has five words and the second two, hence seven timestamps, the last
        // from 600 to 690. U+E000 is a private use character, to which Unicode assigns no meaning.
        folder.Write("stories/book.json", new JsonObject
        {
            ["pages"] = new JsonArray(new JsonObject
            {
                ["script"] = "GSManager",
                ["texts"] = new JsonArray(new JsonObject { ["text"] = "cat שלום 日本 한글 \uE000" }, new JsonObject { ["text"] = "ქართ 🐈" }),
                ["timestamps"] = new JsonArray(Enumerable.Range(0, 7).Select(i => (JsonNode)new JsonObject { ["start"] = i * 100, ["end"] = i * 100 + 90 }).ToArray()),
            }),
        }.ToJsonString());
        folder.Write("bundle.json", new JsonObject
        {
            ["assets"] = new JsonArray(
                new JsonObject { ["name"] = "book_en_l1.json", ["kind"] = "text", ["file"] = "stories/book.json" },
                new JsonObject { ["name"] = "MainFont", ["kind"] = "font", ["file"] = "fonts/Andika-Regular.ttf" }),
        }.ToJsonString());
        using var bundle = BundleContents.Open(folder.Path);

        var problems = BundleValidator.Validate(bundle).Select(p => p.ToString()).ToList();

        // The Hebrew, Chinese, Korean and Georgian words must not appear, since the fallback font
        // draws them. The cat takes two UTF-16 units but must be reported as the single character
        // U+1F408.
        Assert.Equal(
            [
                "book_en_l1.json page 0, stanza 0: the word \"\uE000\" has \uE000 (U+E000), which neither the book's font nor the fallback font draws; the reader shows an empty box.",
                "book_en_l1.json page 0, stanza 1: the word \"🐈\" has 🐈 (U+1F408), which neither the book's font nor the fallback font draws; the reader shows an empty box.",
            ],
            problems);
    }
}
