using System.IO.Compression;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>The outside picture books imported as picture books: every picture on a page of its own with the words that follow it, read aloud.</summary>
public sealed partial class PictureBookImportTests(ImportedPublications publications) : IClassFixture<ImportedPublications>
{
    /// <summary>
    /// The book's text document read straight from the file: the words of its story (its body less the publisher's
    /// credits block), the alt texts of the story's pictures, and the words of the credits block.
    /// </summary>
    private static (string[] Words, string[] Alts, int Pictures, string[] Credits) Source(string book)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(EpubFiles.PictureBookFolder!, book));
        using var stream = zip.GetEntry("OEBPS/Text/index.html")!.Open();
        var text = new StreamReader(stream).ReadToEnd();
        var body = XDocument.Parse(DoctypePattern().Replace(text, "")).Descendants().First(e => e.Name.LocalName == "body");
        var credits = body.Descendants().Single(e => ((string?)e.Attribute("class"))?.Contains("copyright", StringComparison.Ordinal) == true);
        credits.Remove();
        static string[] Words(XElement element) => [.. element.DescendantNodes().OfType<XText>().SelectMany(t => t.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))];
        var pictures = body.Descendants().Where(e => e.Name.LocalName == "img").ToList();
        return (Words(body), [.. pictures.Select(p => (string)p.Attribute("alt")!)], pictures.Count, Words(credits));
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.PictureBooks), MemberType = typeof(ImportedPublications))]
    public void Every_picture_starts_a_page_that_shows_it_with_the_words_that_follow_it(string book)
    {
        var result = publications.Get(book);
        var (words, alts, pictures, _) = Source(book);
        var pages = result.Story.pages![..^1].Where((_, p) => !result.CreditPages.Contains(p)).ToList();

        var pictured = pages.Count(page => page.gameObjects!.Any(g => g.label == "Picture"));
        Assert.True(pictured >= pictures, $"{pictured} pages show a picture; the book has {pictures}");
        // Every letter of the story, in order, and nothing else (an inline link's words meet their neighbours' without a space).
        Assert.Equal(string.Concat(words), string.Concat(pages.SelectMany(page => page.texts!).Select(t => t.text.Replace(" ", ""))));
        var shown = string.Join(' ', pages.SelectMany(page => page.texts!).Select(t => t.text));
        Assert.All(alts.Where(alt => alt.Split(' ').Length > 3), alt => Assert.DoesNotContain(alt.Trim(), shown, StringComparison.Ordinal));
        Assert.Contains(result.Report.NotCarriedOver, line => line.Contains("shows only the cover picture", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.PictureBooks), MemberType = typeof(ImportedPublications))]
    public void The_makers_and_the_licence_are_credited_on_pages_before_the_end_page(string book)
    {
        var result = publications.Get(book);
        var (_, _, _, credits) = Source(book);
        var pages = result.Story.pages!;

        Assert.NotEmpty(result.CreditPages);
        Assert.Equal(pages.Length - 1, result.CreditPages[^1] + 1);
        var credited = string.Join(' ', result.CreditPages.SelectMany(p => pages[p].texts!).Select(t => t.text));
        Assert.Contains("Published by Book Dash", credited, StringComparison.Ordinal);
        // Every word of the book's own credits is there (letters only, as apostrophes and link ends differ), but for its repeat of the title.
        static string Letters(string text) => new([.. text.Where(char.IsLetter).Select(char.ToLowerInvariant)]);
        var title = Letters(string.Concat(result.Story.pages![0].texts!.Select(t => t.text)));
        Assert.DoesNotContain(credits.Select(Letters), word => word.Length > 0 && !Letters(credited).Contains(word, StringComparison.Ordinal) && !title.Contains(word, StringComparison.Ordinal));
        Assert.Contains("Creative Commons Attribution 4.0 International License", credited, StringComparison.Ordinal);
        Assert.Contains($"credits on page {result.CreditPages[0] + 1}", result.Report.Summary[0], StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.PictureBooks), MemberType = typeof(ImportedPublications))]
    public void Every_page_with_words_is_read_aloud_at_a_child_s_size_on_a_few_lines(string book)
    {
        var result = publications.Get(book);

        Assert.True(result.Story.textFontSize >= 42);
        var voiced = result.Report.Made.Any(line => line.Contains("a synthetic voice reads it", StringComparison.Ordinal));
        foreach (var page in result.Story.pages![..^1].Where(page => page.texts!.Length > 0))
        {
            Assert.Equal(page.texts!.Sum(t => t.text.Split(' ').Length), page.timestamps!.Length);
            if (voiced)
            {
                Assert.False(string.IsNullOrEmpty(page.audioFile));
                Assert.All(page.timestamps!, t => Assert.True(t.end > t.start));
            }
            if (page.gameObjects!.Any(g => g.label == "Picture"))
                Assert.InRange(page.texts!.Length, 1, 6);
        }
    }

    [GeneratedRegex("<!DOCTYPE[^>]*>")]
    private static partial Regex DoctypePattern();
}
