/*
 * Compares the imported outside stories with the files they were made from: words, pictures,
 * spoken words, credits and level. xunit makes one ImportedStories for the class, and the batch
 * runs when a test first reads its Outcome; the later tests reuse that result and the shelf folder
 * it filled. Reading Outcome also skips the test when the outside folder is absent, so it has to
 * come before any use of ImportedStories.Folder. The theories run once for each story number,
 * which is both the story's folder name and its label in the outcome.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Pageweaver.Forge.Storybook;
using Pageweaver.Forge.Validation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Json;
using Pageweaver.StoryDocument;
using SkiaSharp;

namespace Pageweaver.Forge.Tests.Storybook;

/// <summary>The twelve outside stories imported in one command into one shelf, each checked word for word and picture for picture against its own files.</summary>
public sealed partial class SharedStoriesTests(ImportedStories stories) : IClassFixture<ImportedStories>
{
    /// <summary>A text's pages as printed, read here apart from the importer: the words of each section between the title and the facts list.</summary>
    private static List<string[]> SourcePages(string markdown) =>
        [.. markdown.Replace("\r\n", "\n").Split("\n##\n").Skip(1)
            .Where(section => !section.TrimStart().StartsWith("* ", StringComparison.Ordinal))
            .Select(section => section.Split((char[])[' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))];

    /// <summary>
    /// Single makes a number that is missing from the batch, or there twice, fail here at once.
    /// </summary>
    private static StoryOutcome Imported(BatchOutcome outcome, string number) => outcome.Stories.Single(s => s.Label == number);

    [SkippableFact]
    public void All_twelve_come_in_in_one_batch_each_in_English_and_Kiswahili()
    {
        var outcome = stories.Outcome;

        // Checked before the counts so that a failure names the stories that were skipped.
        Assert.Empty(outcome.Skipped);
        Assert.Equal(12, outcome.Imported.Count);
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(stories.Shelf, "catalogue.json")));
        Assert.Equal(12, catalogue.RootElement.GetArrayLength());
        Assert.All(outcome.Imported, story => Assert.Equal(["en", "sw"], story.Result!.Languages));
        Assert.All(outcome.Imported, story => Assert.Equal([0, 1], story.Result!.Entry.Documents.Select(d => d.Language).Order()));
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedStories.Numbers), MemberType = typeof(ImportedStories))]
    public void Every_page_shows_its_own_picture_with_its_words_read_aloud_and_the_credits_come_before_the_end(string number)
    {
        // Outcome is read first because it skips the test when there is no folder; the Folder! on
        // the next line depends on that.
        var result = Imported(stories.Outcome, number).Result!;
        var folder = Path.Combine(ImportedStories.Folder!, number);
        // Opens the copy on the shelf, so adding the book to the shelf is checked along with the
        // import.
        using var bundle = BundleContents.Open(Path.Combine(stories.Shelf, "AssetBundles", result.Name));
        foreach (var (language, code) in new[] { (0, "en"), (1, "sw") })
        {
            var markdown = File.ReadAllText(Path.Combine(folder, code + ".md"));
            var source = SourcePages(markdown);
            var file = result.Entry.Documents.Single(d => d.Language == language).FileName.ToLowerInvariant() + ".json";
            var pages = RecordReader.FromJson<StoryBookJson>(bundle.Text(file)!)!.pages!;
            // Leaves out the last two pages, the credits and the end page, which have no source
            // page to compare with.
            var storyPages = pages[..^2];

            // A source page may go on over several pages; they all show its picture, which names the source page.
            var byPicture = storyPages.GroupBy(page => page.gameObjects!.Single(g => g.label == "Picture").imageName).ToList();
            // Groups come in order of first appearance, so this checks that no source page is
            // missing or out of order: three source pages expect picture_02, picture_03 and
            // picture_04.
            Assert.Equal(Enumerable.Range(2, source.Count).Select(n => $"picture_{n:D2}"), byPicture.Select(group => group.Key));
            // The words of a group are joined over its pages before the comparison, so a page that
            // was split may neither lose nor repeat a word at the break.
            for (var p = 0; p < source.Count; p++)
                Assert.Equal(source[p], byPicture[p].SelectMany(page => page.texts!.SelectMany(text => text.text.Split(' '))));
            Assert.All(storyPages, page =>
            {
                // Counts words as the import splits them, on single spaces, because the page must
                // have exactly one timestamp for each.
                var words = page.texts!.Sum(text => text.text.Split(' ').Length);
                Assert.Equal(words, page.timestamps!.Length);
                Assert.All(page.timestamps, stamp => Assert.True(stamp.end > stamp.start && stamp.audio.Length > 0));
                Assert.True(bundle.Has(page.audioFile!, "audio"));
            });

            var credits = string.Join(' ', pages[^2].texts!.Select(text => text.text));
            // Takes the value of each matching fact and expects it in the credits, except values
            // that open with a bracket and bare language codes, which name no maker.
            foreach (var maker in FactValues().Matches(markdown).Select(m => m.Groups[2].Value.Trim()).Where(value => !value.StartsWith('[') && value is not ("en" or "sw")))
                Assert.Contains(maker, credits);
            Assert.Contains("CC BY", credits);
            Assert.Equal("EndPage", pages[^1].script);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(ImportedStories.Numbers), MemberType = typeof(ImportedStories))]
    public void Each_picture_in_the_bundle_is_its_source_picture(string number)
    {
        var result = Imported(stories.Outcome, number).Result!;
        using var bundle = BundleContents.Open(Path.Combine(stories.Shelf, "AssetBundles", result.Name));
        var sprites = bundle.Assets.Where(a => a.Kind == "sprite" && a.Name.StartsWith("picture_", StringComparison.Ordinal)).Select(a => a.Name).ToList();
        // Without this the loop would pass on a bundle that holds no pictures at all.
        Assert.NotEmpty(sprites);
        foreach (var name in sprites)
        {
            var texture = bundle.Load<Sprite>(name)!.Texture;
            // The number in the sprite's name leads back to the source file: picture_02 is
            // compared with 02.jpg.
            using var source = SKBitmap.Decode(Path.Combine(ImportedStories.Folder!, number, name["picture_".Length..] + ".jpg"));
            // The source is scaled to the texture's size so that both have a pixel at the same x
            // and y.
            using var sized = source.Resize(new SKImageInfo(texture.Width, texture.Height), new SKSamplingOptions(SKFilterMode.Linear));
            var pixels = texture.Pixels.Span;
            // A long, since the sum can outgrow an int: 2048 x 2048 pixels at 765 each would be
            // over 3.2 billion.
            long difference = 0;
            for (var y = 0; y < texture.Height; y++)
                for (var x = 0; x < texture.Width; x++)
                {
                    var colour = sized.GetPixel(x, y);
                    // Four bytes a pixel, row after row: in a texture 100 wide, x = 3 and y = 2
                    // start at (200 + 3) * 4 = 812. The fourth byte is not compared.
                    var at = ((y * texture.Width) + x) * 4;
                    difference += Math.Abs(pixels[at] - colour.Red) + Math.Abs(pixels[at + 1] - colour.Green) + Math.Abs(pixels[at + 2] - colour.Blue);
                }
            // The sum divided by three channels and the number of pixels is the mean difference,
            // which must stay under 10 of 255; scaling alone keeps it from being exactly zero.
            Assert.True(difference / (3.0 * texture.Width * texture.Height) < 10, $"{name} differs from its source by {difference / (3.0 * texture.Width * texture.Height):0.0} a channel");
        }
    }

    [SkippableFact]
    public void The_stories_go_under_the_shelf_level_of_their_published_level()
    {
        var outcome = stories.Outcome;
        var table = File.ReadAllLines(Path.Combine(ImportedStories.Folder!, "README.md"))
            .Select(line => TableRow().Match(line)).Where(match => match.Success)
            .ToDictionary(match => match.Groups[1].Value, match => match.Groups[2].Value);

        // Guards the loop below: rows the pattern failed to match would otherwise go unchecked
        // without a sound.
        Assert.Equal(12, table.Count);
        foreach (var (number, level) in table)
        {
            var chosen = Imported(outcome, number).Result!.Level;
            // A dash means the table gives no level to compare with, so any of the shelf's three
            // levels is accepted.
            if (level == "-")
                Assert.InRange(chosen, 1, 3);
            else
                Assert.Equal(StoryLevel.FromSource(int.Parse(level)), chosen);
        }
    }

    /// <summary>
    /// Group 2 is the value. In a file with Windows line ends it takes in the carriage return,
    /// which the caller's Trim removes.
    /// </summary>
    [GeneratedRegex(@"^\* (Text|Illustration|Translation|Translated By): (.*)$", RegexOptions.Multiline)]
    private static partial Regex FactValues();

    /// <summary>
    /// Reads the number and the fourth column: "| 0007 | a | b | 4 |" gives "0007" and "4". Heading
    /// and ruler lines have no four digits and do not match.
    /// </summary>
    [GeneratedRegex(@"^\| (\d{4}) \|[^|]*\|[^|]*\| (\d|-) \|")]
    private static partial Regex TableRow();
}
