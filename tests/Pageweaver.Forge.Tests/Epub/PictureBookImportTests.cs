using System.IO.Compression;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>The outside picture books imported as picture books: every picture on a page of its own with the words that follow it, read aloud.</summary>
public sealed partial class PictureBookImportTests(ImportedPublications publications) : IClassFixture<ImportedPublications>
{
    /// <summary>The book's text document: the words of its body and the alt texts of its pictures, read straight from the file.</summary>
    private static (string[] Words, string[] Alts, int Pictures) Source(string book)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(EpubFiles.PictureBookFolder!, book));
        using var stream = zip.GetEntry("OEBPS/Text/index.html")!.Open();
        var text = new StreamReader(stream).ReadToEnd();
        var body = XDocument.Parse(DoctypePattern().Replace(text, "")).Descendants().First(e => e.Name.LocalName == "body");
        var pictures = body.Descendants().Where(e => e.Name.LocalName == "img").ToList();
        var words = body.DescendantNodes().OfType<XText>().SelectMany(t => t.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return ([.. words], [.. pictures.Select(p => (string)p.Attribute("alt")!)], pictures.Count);
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.PictureBooks), MemberType = typeof(ImportedPublications))]
    public void Every_picture_starts_a_page_that_shows_it_with_the_words_that_follow_it(string book)
    {
        var result = publications.Get(book);
        var (words, alts, pictures) = Source(book);
        var pages = result.Story.pages![..^1];

        var pictured = pages.Count(page => page.gameObjects!.Any(g => g.label == "Picture"));
        Assert.True(pictured >= pictures, $"{pictured} pages show a picture; the book has {pictures}");
        // Every letter of the text, in order, and nothing else (an inline link's words meet its neighbours' without a space).
        Assert.Equal(string.Concat(words), string.Concat(pages.SelectMany(page => page.texts!).Select(t => t.text.Replace(" ", ""))));
        var shown = string.Join(' ', pages.SelectMany(page => page.texts!).Select(t => t.text));
        Assert.All(alts.Where(alt => alt.Split(' ').Length > 3), alt => Assert.DoesNotContain(alt.Trim(), shown, StringComparison.Ordinal));
        Assert.Contains(result.Report.NotCarriedOver, line => line.Contains("shows only the cover picture", StringComparison.Ordinal));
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
