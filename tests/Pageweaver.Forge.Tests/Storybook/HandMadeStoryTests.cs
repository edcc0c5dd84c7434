/*
 * Imports small stories written for each test and checks the book, the report and the batch result
 * that come out. A test writes a story folder through the story field, hands the source to
 * StorybookImporter.Import or StorybookBatch.Run, then reads the outcome back from the bundle, the
 * shelf entry, the report file or the catalogue. The private helpers do that reading, so the tests
 * compare plain words and picture names. xunit makes a new instance of the class for each test
 * case, so no two cases share a folder, and Dispose hands the folder back afterwards. The last
 * theory needs no story and checks only the text of the progress bar.
 */
using System.Text.Json;
using Pageweaver.Forge.Storybook;
using Pageweaver.Forge.Validation;
using Pageweaver.Platform.Json;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Storybook;

public sealed class HandMadeStoryTests : IDisposable
{
    /// <summary>
    /// Each page is one sentence of three words, short enough that the level theory below gets an
    /// estimate of 1 from them.
    /// </summary>
    private static readonly string[] ThreePages = ["The cat sat.", "The cat ran.", "The cat slept."];
    private readonly HandMadeStory story = new();

    public void Dispose() => story.Dispose();

    /// <summary>
    /// Reads one language's document back out of the bundle. Documents carry a number for the
    /// language, 1 for "sw" and 0 for English, and Single throws if the entry lists none or two of
    /// that language. The bundle holds the document under its file name in lower case with ".json"
    /// added, hence the change of case.
    /// </summary>
    private static StoryBookJson Document(StoryImportResult result, string language)
    {
        using var bundle = BundleContents.Open(result.BundlePath);
        var file = result.Entry.Documents.Single(d => d.Language == (language == "sw" ? 1 : 0)).FileName.ToLowerInvariant() + ".json";
        return RecordReader.FromJson<StoryBookJson>(bundle.Text(file)!)!;
    }

    private static string Report(StoryImportResult result) => File.ReadAllText(result.ReportPath);

    /// <summary>
    /// Splits on single spaces only, so punctuation stays with its word ("sat.") and a doubled
    /// space would show up as an empty word.
    /// </summary>
    private static List<string> Words(PageClass page) => [.. page.texts!.SelectMany(text => text.text.Split(' '))];

    /// <summary>
    /// Gives null for a page with no object labelled "Picture", which the tests use to say that a
    /// page shows no picture.
    /// </summary>
    private static string? Picture(PageClass page) => page.gameObjects!.FirstOrDefault(g => g.label == "Picture")?.imageName;

    [Fact]
    public void A_story_in_both_languages_is_one_book_with_each_page_its_picture_and_words_then_credits_and_the_end()
    {
        // Page n goes with picture n + 1, so three pages take pictures 2 to 4 and picture 1
        // belongs to no page. Only the Kiswahili text names a translator.
        var source = story.Write("tale", new Dictionary<string, string>
        {
            ["en"] = HandMadeStory.Text("The cat", ThreePages),
            ["sw"] = HandMadeStory.Text("Paka", ["Paka aliketi.", "Paka alikimbia.", "Paka alilala."], "* License: [CC-BY]\n* Text: Amina Writer\n* Illustration: Baraka Painter\n* Translation: Chausiku Mtafsiri\n"),
        }, [1, 2, 3, 4]);

        var result = StorybookImporter.Import(source, story.Output, HandMadeStory.Options());

        Assert.Equal(["en", "sw"], result.Languages);
        Assert.Equal([0, 1], result.Entry.Covers.Select(c => c.Language));
        // Covers are named by paths relative to the output folder, so they are joined to it before
        // the look on disk.
        Assert.All(result.Entry.Covers, cover => Assert.True(File.Exists(Path.Combine(story.Output, cover.Cover))));
        foreach (var (language, pages) in new[] { ("en", ThreePages), ("sw", new[] { "Paka aliketi.", "Paka alikimbia.", "Paka alilala." }) })
        {
            var document = Document(result, language);
            // Two pages follow the story's own, the credits and then the end page, so three source
            // pages make five.
            Assert.Equal(pages.Length + 2, document.pages!.Length);
            for (var p = 0; p < pages.Length; p++)
            {
                Assert.Equal(pages[p].Split(' '), Words(document.pages[p]));
                // p counts from 0 and the first page takes picture 2, so p = 0 expects picture_02
                // and p = 2 expects picture_04.
                Assert.Equal($"picture_{p + 2:D2}", Picture(document.pages[p]));
            }
            var credits = string.Join(' ', Words(document.pages[^2]));
            Assert.Contains("Amina Writer", credits);
            Assert.Contains("Baraka Painter", credits);
            // The facts list writes the licence as "[CC-BY]", but the credits page prints it
            // without brackets or hyphen.
            Assert.Contains("CC BY", credits);
            Assert.Contains("African Storybook", credits);
            // Comparing the two truth values checks both ways: the translator must be in the
            // Kiswahili credits and must not be in the English ones.
            Assert.Equal(language == "sw", credits.Contains("Chausiku Mtafsiri"));
            Assert.Equal("EndPage", document.pages[^1].script);
        }
    }

    [Fact]
    public void A_missing_language_gives_a_book_in_the_other_alone_and_the_report_says_so()
    {
        var source = story.Write("tale", new Dictionary<string, string> { ["sw"] = HandMadeStory.Text("Paka", ["Paka aliketi."]) }, [1, 2]);

        var result = StorybookImporter.Import(source, story.Output, HandMadeStory.Options());

        Assert.Equal(["sw"], result.Languages);
        // The language number stays 1 although this is the only document; it names the language
        // and is not a position in the list.
        Assert.Equal([1], result.Entry.Documents.Select(d => d.Language));
        Assert.Equal([1], result.Entry.Covers.Select(c => c.Language));
        Assert.Contains("the story has no English text (en.md), so the book is in Kiswahili only.", Report(result));
    }

    [Fact]
    public void A_page_without_its_picture_keeps_its_words_and_a_picture_on_no_page_is_said()
    {
        // Three pages want pictures 2 to 4. Leaving out 3 strips page 2 of its picture, while 5
        // and 6 lie beyond the last page.
        var source = story.Write("tale", new Dictionary<string, string> { ["en"] = HandMadeStory.Text("The cat", ThreePages) }, [1, 2, 4, 5, 6]);

        var result = StorybookImporter.Import(source, story.Output, HandMadeStory.Options());

        var pages = Document(result, "en").pages!;
        // Take(3) keeps to the story pages. The null in the middle shows that a gap does not shift
        // picture 4 on to page 2.
        Assert.Equal(["picture_02", null, "picture_04"], pages.Take(3).Select(Picture));
        Assert.Equal(["The", "cat", "ran."], Words(pages[1]));
        var report = Report(result);
        Assert.Contains("en page 2 shows no picture: there is no picture 03 (03.jpg or .png).", report);
        Assert.Contains("the picture 05.png is on no page (the story has 3 pages: pictures 02 to 04 go with them).", report);
        Assert.Contains("the picture 06.png is on no page", report);
    }

    [Fact]
    public void An_empty_page_shows_its_picture_alone_and_an_empty_page_without_a_picture_is_left_out()
    {
        // Pages 2 and 4 are both empty, but page 2 has picture 3 while page 4 would need picture
        // 5, which is not written.
        var source = story.Write("tale", new Dictionary<string, string> { ["en"] = HandMadeStory.Text("The cat", ["The cat sat.", "", "The cat slept.", ""]) }, [1, 2, 3, 4]);

        var result = StorybookImporter.Import(source, story.Output, HandMadeStory.Options());

        var pages = Document(result, "en").pages!;
        // Four source pages less the one left out make 3, and the credits and end pages add 2.
        Assert.Equal(3 + 2, pages.Length);
        Assert.Equal("picture_03", Picture(pages[1]));
        // A page without words still has a texts array, an empty one and not null, which Words
        // relies on.
        Assert.Empty(pages[1].texts!);
        Assert.Equal("picture_04", Picture(pages[2]));
        var report = Report(result);
        Assert.Contains("en page 2 has no words: it shows its picture alone.", report);
        Assert.Contains("en page 4 is left out: it has no words and there is no picture 05 (05.jpg or .png).", report);
    }

    /// <summary>
    /// The rows go through the order of choice. Levels 2 and 5 are valid in the source and become 2
    /// and 3 on the shelf; 9 is out of range and a missing level gives nothing, so both fall to the
    /// estimate, 1 for these short pages; a level asked for beats the source's own.
    /// </summary>
    [Theory]
    [InlineData("* Level: 2\n", null, 2, "level 2, from the source's level 2")]
    [InlineData("* Level: 5\n", null, 3, "level 3, from the source's level 5")]
    [InlineData("* Level: 9\n", null, 1, "level 1, the source's level \"9\" (en) is not one of 1 to 5, so estimated from the en text")]
    [InlineData("", null, 1, "level 1, estimated from the en text")]
    [InlineData("* Level: 1\n", 3, 3, "level 3, as asked with --level")]
    public void The_level_comes_from_the_command_line_then_the_source_then_the_estimate_and_the_report_says_which(string fact, int? asked, int level, string said)
    {
        var source = story.Write("tale", new Dictionary<string, string> { ["en"] = HandMadeStory.Text("The cat", ThreePages, "* Text: Amina Writer\n" + fact) }, [1, 2, 3, 4]);

        var result = StorybookImporter.Import(source, story.Output, HandMadeStory.Options(level: asked));

        Assert.Equal(level, result.Level);
        // The chosen level must reach the entry's documents as well as the result, since the entry
        // is what goes on the shelf.
        Assert.All(result.Entry.Documents, d => Assert.Equal(level, d.Level));
        Assert.Contains("the shelf lists it at " + said, Report(result));
    }

    [Fact]
    public void A_story_with_no_readable_text_is_refused_with_the_reason()
    {
        // The first line lacks the "# " of a title, so the only text is left out and there is
        // nothing to make a book from.
        var source = story.Write("tale", new Dictionary<string, string> { ["en"] = "Just words, no title.\n##\nA page.\n" }, [1, 2]);

        var refused = Assert.Throws<StoryImportException>(() => StorybookImporter.Import(source, story.Output, HandMadeStory.Options()));

        // The message has no full stop at its end; the batch summary puts one after it when it
        // quotes the reason.
        Assert.Equal("en.md is left out: its first line is not a title (\"# Title\")", refused.Message);
    }

    [Fact]
    public void A_batch_goes_on_past_a_story_it_cannot_import_and_the_same_batch_again_replaces_what_it_made()
    {
        story.Write("good", new Dictionary<string, string> { ["en"] = HandMadeStory.Text("The cat", ThreePages) }, [1, 2, 3, 4]);
        story.Write("broken", new Dictionary<string, string> { ["en"] = "no title\n" }, [1]);
        story.Write("other", new Dictionary<string, string> { ["sw"] = HandMadeStory.Text("Paka", ["Paka aliketi."]) }, [1, 2]);
        // The folder given holds no text itself, so each story folder inside it becomes a source.
        var sources = StorySources.InFolders([story.Stories], []);
        var lines = new StringWriter();

        var first = StorybookBatch.Run(sources, story.Output, story.Shelf, HandMadeStory.Options(), new TerminalProgress(lines, terminal: false), cores: 3);
        // The second run uses the same output and shelf folders, so the checks on the catalogue
        // below see the state after both runs.
        var again = StorybookBatch.Run(sources, story.Output, story.Shelf, HandMadeStory.Options(), new TerminalProgress(TextWriter.Null, terminal: false), cores: 3);

        // The names are compared unsorted: outcomes must come in the order of the sources, even
        // when three cores work on them.
        Assert.Equal(["broken", "good", "other"], first.Stories.Select(s => s.Label));
        Assert.Equal(["good", "other"], first.Imported.Select(s => s.Label));
        Assert.Equal(["Imported 2 of 3 stories; skipped 1:", "  broken: en.md is left out: its first line is not a title (\"# Title\")."], first.Summary());
        // Without a terminal the progress is plain lines, one for each of the three stories, the
        // skipped one included.
        Assert.Equal(3, lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("broken: skipped: en.md is left out", lines.ToString());
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(story.Shelf, "catalogue.json")));
        // Two entries after two runs show that the second replaced the first's books; had it added
        // them again, each name would be here twice.
        Assert.Equal(["good", "other"], catalogue.RootElement.EnumerateArray().Select(b => b.GetProperty("BookAssetBundleName").GetString()).Order());
        // A replaced book keeps its place in the catalogue, so the indexes of both runs must
        // agree.
        Assert.Equal(first.Imported.Select(s => s.CatalogueIndex).Order(), again.Imported.Select(s => s.CatalogueIndex).Order());
        Assert.True(File.Exists(Path.Combine(story.Shelf, "AssetBundles", "good")));
    }

    /// <summary>
    /// The bar is 30 cells wide. 5 of 12 comes to 12.5 cells and is drawn as 12 full ones; none
    /// done leaves it empty and all done fills it.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "[..............................] 0/12")]
    [InlineData(5, 12, "[############..................] 5/12")]
    [InlineData(12, 12, "[##############################] 12/12")]
    public void The_bar_fills_with_the_stories_done(int done, int total, string bar) =>
        Assert.Equal(bar, TerminalProgress.Bar(done, total));
}
