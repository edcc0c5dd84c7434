/*
 * Opens each imported book in the real reader code on a headless host and turns through all its
 * pages. The fixture supplies the import; the host gets the folder of the catalogue entry, the
 * bundle name and the document name, and the tests then follow the reader through its static
 * BookSystem and LoadAssetFromJSON state. A page is examined before LoadNextPage is called, and
 * the host is stepped once before the next one is examined.
 */
using Pageweaver.Interaction;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Story;
using Pageweaver.TestSupport.Reader;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>Imported books opened in the reader's book scene on the headless host, as a cover tap opens them.</summary>
public sealed class ImportedBookReaderTests(ImportedPublications publications) : IClassFixture<ImportedPublications>
{
    // The end page's script is not part of the reader yet; its page still assembles without a scene manager.
    private const string EndPageStillToCome = "Scene script type: EndPage does not inherit GSManager. Not adding it to scene manager";

    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.All), MemberType = typeof(ImportedPublications))]
    [MemberData(nameof(ImportedPublications.PictureBooks), MemberType = typeof(ImportedPublications))]
    public void Every_page_of_an_imported_book_is_assembled_with_its_pictures_and_words(string publication)
    {
        var result = publications.Get(publication);
        // Declared before the host so that it is disposed after it: the folder outlives the reader
        // that was given it.
        using var data = new TempFolder();
        using var host = ReaderHost.Open(data.Path, Path.GetDirectoryName(result.EntryPath)!, result.BundleName, result.Entry.Documents[0].FileName);
        var loader = BookSystem.GetPageLoader()!;

        var pages = LoadAssetFromJSON.storyBookJson!.pages!;
        // From here on the expected counts come from the story as the reader loaded it, so its
        // length is first compared with the imported one.
        Assert.Equal(result.Story.pages!.Length, pages.Length);
        for (var page = 0; page < pages.Length; page++)
        {
            // Shows that each turn moved the reader on by exactly one page.
            Assert.Equal(page, LoadAssetFromJSON.pageNumber);
            Assert.Equal(pages[page].gameObjects!.Length, loader.tinkerGraphicObjects.Count);
            Assert.All(loader.tinkerGraphicObjects, g => Assert.NotNull(g.GetComponent<SpriteRenderer>()!.Sprite));
            // The reader makes one object per word, so the texts are split at spaces just as the
            // import counts its timestamps.
            Assert.Equal(pages[page].texts!.Sum(t => t.text.Split(' ').Length), loader.tinkerTextObjects.Count);
            Assert.All(loader.tinkerTextObjects, w => Assert.NotNull(w.GetComponent<WordText>()!.Font));
            loader.LoadNextPage();
            host.Step();
        }

        // Except drops the known end page message however often it was logged; any other error,
        // even one from the turn after the last page, fails the test.
        Assert.Empty(host.LogSink.At(LogLevel.Error).Except([EndPageStillToCome]));
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedPublications.All), MemberType = typeof(ImportedPublications))]
    [MemberData(nameof(ImportedPublications.PictureBooks), MemberType = typeof(ImportedPublications))]
    public void On_every_page_of_an_imported_book_a_lit_word_at_its_peak_keeps_clear_of_every_other_word(string publication)
    {
        var result = publications.Get(publication);
        using var data = new TempFolder();
        using var host = ReaderHost.Open(data.Path, Path.GetDirectoryName(result.EntryPath)!, result.BundleName, result.Entry.Documents[0].FileName);
        var loader = BookSystem.GetPageLoader()!;

        // Collisions are gathered over the whole book before anything is asserted, so one run
        // names every page that needs attention.
        var collisions = new List<string>();
        for (var page = 0; page < LoadAssetFromJSON.storyBookJson!.pages!.Length; page++)
        {
            // Keying by name throws if a page has two objects called Picture, so this relies on
            // there being at most one; a page without any gives an empty map.
            var pictures = loader.tinkerGraphicObjects.Where(g => g.Name == "Picture").ToDictionary(g => g.Name, g => g.GetComponent<SpriteRenderer>()!.Bounds);
            // The helper is given host.Step so that it can advance the frames itself while words
            // light up.
            collisions.AddRange(LitWordPeaks.Collisions(loader.tinkerTextObjects, host.Step, pictures).Select(c => $"page {page}: {c}"));
            loader.LoadNextPage();
            host.Step();
        }

        Assert.True(collisions.Count == 0, string.Join("\n", collisions));
    }
}
