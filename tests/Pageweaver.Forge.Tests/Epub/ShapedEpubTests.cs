/*
 * Builds small EPUBs with ShapedEpub, imports them through EpubImporter and checks the pages, word
 * times, cover and report that come out. A shape's name carries a case through: Shapes lists it,
 * Book turns it into a book, Import writes the .epub and imports it, and the switch in the first
 * test picks the checks. A new shape therefore needs the same spelling in all three places.
 * StoryPages and Shown cut a result down to the story's own pages and their words, so the checks
 * can compare plain strings. A second test covers documents whose entity declarations make the
 * importer leave the page out.
 */
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.PictureBooks;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>One small hand-made EPUB per shape real books come in, each imported and checked for what a child would get from it.</summary>
public sealed class ShapedEpubTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so two shapes do not share a
    /// folder, and Dispose runs once the case is done.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// These strings are keys, matched letter for letter by Book and by the switch in
    /// Each_shape_comes_in_whole. Their order does not matter.
    /// </summary>
    public static TheoryData<string> Shapes() =>
    [
        "picture runs", "picture-only narrated page", "31-minute recording", "declared entities", "undeclared epub prefix", "mute", "overwide word",
        "a script the book's font lacks", "a script written without spaces", "blank object page",
    ];

    /// <summary>
    /// Overlays are numbered by page position, so the first page's is mo0.smil. The long recording
    /// lasts 31 * 60 = 1860 s and its clip runs from 0:30:58 to 0:31:00, that is 1858 s to 1860 s,
    /// the two seconds where Recording puts its tone. The epub: prefix is undeclared because
    /// ShapedEpub's smil element declares the SMIL namespace only. In the object pages, ball.svg
    /// and game.swf are named but not added to the book, while ball.png and sun.png are. A name
    /// without an arm throws rather than testing an empty book.
    /// </summary>
    private static ShapedEpub Book(string shape) => shape switch
    {
        "picture runs" => new ShapedEpub().Picture("ball.png").Page("story.xhtml",
            "<h1>The Red Ball</h1><p><img src=\"ball.png\" alt=\"A red ball lies on the green grass.\"/></p><p>Here is a ball.</p><p>It is red.</p>"
            + "<p><img src=\"ball.png\" alt=\"The ball rolls down the hill.\"/></p><p>The ball rolls away.</p>"),
        "picture-only narrated page" => new ShapedEpub().Picture("ball.png").Recording("voice.wav", 4)
            .Page("p1.xhtml", "<div id=\"pic\"><img src=\"ball.png\" alt=\"\"/></div>", Par("p1.xhtml#pic", "voice.wav", "0s", "2s"))
            .Page("p2.xhtml", "<p id=\"s\">The end.</p>", Par("p2.xhtml#s", "voice.wav", "2s", "3s")),
        "31-minute recording" => new ShapedEpub().Recording("long.wav", 31 * 60)
            .Page("p1.xhtml", "<p id=\"s\">Listen to the end.</p>", Par("p1.xhtml#s", "long.wav", "0:30:58", "0:31:00")),
        "declared entities" => new ShapedEpub().Page("p1.xhtml", "<p>&O;Hello,&C; said Mouse.</p>",
            doctype: "<!DOCTYPE html [<!ENTITY O \"&#x201C;\"><!ENTITY C \"&#x201D;\">]>\n"),
        "undeclared epub prefix" => new ShapedEpub().Recording("voice.wav", 3)
            .Page("p1.xhtml", "<p id=\"s\">A slip of the pen.</p>", $"<seq epub:textref=\"p1.xhtml\" epub:type=\"bodymatter\">{Par("p1.xhtml#s", "voice.wav", "0s", "2s")}</seq>"),
        "mute" => new ShapedEpub().Page("p1.xhtml", "<p>No voice reads this page.</p>"),
        "overwide word" => new ShapedEpub().Page("p1.xhtml", $"<p>Look: {new string('w', 5000)}</p>"),
        "blank object page" => new ShapedEpub { FixedLayout = true }.Picture("ball.png").Picture("sun.png")
            .Page("p1.xhtml", "<object data=\"ball.svg\" type=\"image/svg+xml\"><img src=\"ball.png\" alt=\"\"/></object>")
            .Page("p2.xhtml", "<embed src=\"game.swf\"/>")
            .Page("p3.xhtml", "<object data=\"sun.png\" type=\"image/png\"><p>A sun.</p></object>"),
        "a script the book's font lacks" => new ShapedEpub { Language = "bn" }.Page("p1.xhtml", "<p>\u0986\u09AE\u09BE\u09B0 \u09AC\u0987\u0964</p>"),
        "a script written without spaces" => new ShapedEpub { Language = "ja" }.Page("p1.xhtml",
            "<p>\u3080\u304B\u3057\u3080\u304B\u3057\u3001\u3042\u308B\u3068\u3053\u308D\u306B\u3001\u304A\u3058\u3044\u3055\u3093\u304C\u3044\u307E\u3057\u305F\u3002</p>"),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such shape"),
    };

    /// <summary>
    /// Makes one overlay par that ties a piece of text to a clip. The id is the text reference with
    /// # and . turned into underscores, so "p1.xhtml#pic" gives "p1_xhtml_pic"; an XML id may not
    /// hold a #. Bare file names are enough because ShapedEpub puts overlays, pages and media side
    /// by side in OEBPS.
    /// </summary>
    private static string Par(string text, string audio, string begin, string end) =>
        $"<par id=\"{text.Replace('#', '_').Replace('.', '_')}\"><text src=\"{text}\"/><audio src=\"{audio}\" clipBegin=\"{begin}\" clipEnd=\"{end}\"/></par>";

    /// <summary>
    /// Writes the files as an .epub in the test's folder and imports it into a folder beside it
    /// with the same base name. The progress output goes to a null writer.
    /// </summary>
    private EpubImportResult Import(string shape, Dictionary<string, byte[]> files, bool voice)
    {
        // Keeps ASCII letters and digits only, since the shape names hold spaces, hyphens and
        // apostrophes that do not belong in a file name: "31-minute recording" becomes
        // "31minuterecording".
        var name = new string([.. shape.Where(char.IsAsciiLetterOrDigit)]);
        var epub = Path.Combine(folder.Path, name + ".epub");
        EpubFiles.Make(epub, files);
        // The with expression sets Voice on a copy, so the options shared with other tests keep
        // their own value.
        return EpubImporter.Import(epub, Path.Combine(folder.Path, name), EpubFiles.Options with { Voice = voice }, new Progress(TextWriter.Null));
    }

    /// <summary>
    /// Leaves out the last page and the credit pages. The slice starts at 0, so p is still the
    /// page's index in the whole story, which is what CreditPages holds; slicing from anywhere else
    /// would drop the wrong pages. The story must have at least one page.
    /// </summary>
    private static List<PageClass> StoryPages(EpubImportResult result) =>
        [.. result.Story.pages![..^1].Where((_, p) => !result.CreditPages.Contains(p))];

    /// <summary>
    /// Joins the text elements with single spaces, so an expected string does not depend on where
    /// the layout broke the lines. A page without text elements gives an empty string.
    /// </summary>
    private static string Shown(PageClass page) => string.Join(' ', page.texts!.Select(t => t.text));

    /// <summary>
    /// Voice is off for every shape, so any sound found here comes from the book's own recording
    /// and not from the synthesiser.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_comes_in_whole(string shape)
    {
        var result = Import(shape, Book(shape).Files(), voice: false);
        var pages = StoryPages(result);

        switch (shape)
        {
            case "picture runs":
                // A picture opens a new page: the heading before the first one stands alone, the
                // two paragraphs after it share a page, and the second picture starts the third.
                Assert.Equal(["The Red Ball", "Here is a ball. It is red.", "The ball rolls away."], pages.Select(Shown));
                Assert.Equal([false, true, true], pages.Select(p => p.gameObjects!.Any(g => g.label == "Picture")));
                // "grass" and "hill" occur only in the alt texts, so finding either on a page
                // would mean a picture's description was printed as story text.
                Assert.DoesNotContain(pages, p => Shown(p).Contains("grass", StringComparison.Ordinal) || Shown(p).Contains("hill", StringComparison.Ordinal));
                // CreditPages holds page indexes, looked up in the full story because StoryPages
                // has dropped them. The wording comes from the roles aut and ill and from the
                // rights line in ShapedEpub's package.
                var credits = string.Join(' ', result.CreditPages.Select(p => Shown(result.Story.pages![p])));
                Assert.Equal("Written by Ana Writer Illustrated by Ben Painter CC BY 4.0", credits);
                break;
            case "picture-only narrated page":
                Assert.Contains(pages[0].gameObjects!, g => g.label == "Picture");
                // The page has no words, so it has no word times either, yet it must keep its
                // audio: the par points at the picture's div and its clip, 0s to 2s, is the 2.000
                // s in the report.
                Assert.Empty(pages[0].texts!);
                Assert.Empty(pages[0].timestamps!);
                Assert.False(string.IsNullOrEmpty(pages[0].audioFile));
                Assert.Contains("page 0 (OEBPS/p1.xhtml): 0 words on 0 lines, picture OEBPS/ball.png, narration 2.000 s (1 stretch of the recording that reads the picture, not a word).", result.Report.Made);
                Assert.DoesNotContain(result.Report.NotCarriedOver, line => line.Contains("p1.xhtml#pic", StringComparison.Ordinal));
                Assert.StartsWith("2 pages, 1 with pictures, read aloud by the book's own recording", result.Report.Summary[0], StringComparison.Ordinal);
                break;
            case "31-minute recording":
                var times = pages[0].timestamps!;
                // "Listen to the end." has four words, so four times. They count in milliseconds
                // from the start of the clip, not of the recording: 0:30:58 becomes 0 and 0:31:00
                // becomes 2000.
                Assert.Equal(4, times.Length);
                Assert.Equal(0, times[0].start);
                Assert.Equal(2000, times[^1].end);
                Assert.All(times, t => Assert.NotEqual("", t.audio));
                // The clip ends exactly where the recording does, at 1860 s, so nothing may be
                // reported as clamped.
                Assert.Empty(result.Report.Clamped);
                Assert.DoesNotContain(result.Report.NotCarriedOver, line => line.Contains("long.wav", StringComparison.Ordinal));
                Assert.False(result.Silent);
                break;
            case "declared entities":
                Assert.Equal(["\u201CHello,\u201D said Mouse."], pages.Select(Shown));
                break;
            case "undeclared epub prefix":
                Assert.Equal(["A slip of the pen."], pages.Select(Shown));
                // The undeclared prefix is reported as a problem, but the overlay is still used:
                // the words keep their recorded sound.
                Assert.All(pages[0].timestamps!, t => Assert.NotEqual("", t.audio));
                Assert.Contains(result.Report.Problems, line => line.StartsWith("OEBPS/mo0.smil uses the prefix epub: without declaring it", StringComparison.Ordinal));
                break;
            case "mute":
                Assert.Equal(["No voice reads this page."], pages.Select(Shown));
                Assert.All(pages.SelectMany(p => p.timestamps!), t => Assert.Equal("", t.audio));
                Assert.StartsWith("1 page, silent, as asked (--no-voice)", result.Report.Summary[0], StringComparison.Ordinal);
                // Silent stays false when the silence was asked for. It is true in
                // VoicedEpubTests, where a voice was wanted and none could be had.
                Assert.False(result.Silent);
                // With no picture, the cover is the title in large white letters on the book's own colour.
                using (var cover = SkiaSharp.SKBitmap.Decode(result.CoverPath))
                {
                    // Samples a point near the left edge at half height, where the background is
                    // expected to show beside the title.
                    Assert.Equal(TitleCover.ColourOf("A Shaped Book"), cover.GetPixel(40, cover.Height / 2));
                    // Collects the rows that hold at least one pure white pixel. The distance from
                    // the first to the last shows how tall the title stands, and it must be 60
                    // rows or more.
                    var white = Enumerable.Range(0, cover.Height).Where(y => Enumerable.Range(0, cover.Width).Any(x => cover.GetPixel(x, y) == SkiaSharp.SKColors.White)).ToList();
                    Assert.True(white.Count > 0 && white[^1] - white[0] >= 60, $"the title's letters span {(white.Count == 0 ? 0 : white[^1] - white[0])} pixel rows of {cover.Height}");
                }
                break;
            case "a script the book's font lacks":
                Assert.Equal(["\u0986\u09AE\u09BE\u09B0 \u09AC\u0987\u0964"], pages.Select(Shown));
                Assert.Equal("Bangla", result.Story.language);
                Assert.Contains(result.Report.Problems, line => line.StartsWith("The book is in Bangla (\"bn\"), a language the shelf does not offer", StringComparison.Ordinal));
                // The text must be drawn in another font that has the letters, with no character
                // reported as an empty box.
                Assert.Contains(result.Report.Characters, line => line.Contains("the reader draws them in NotoSansBengali", StringComparison.Ordinal));
                Assert.DoesNotContain(result.Report.Characters, line => line.Contains("empty box", StringComparison.Ordinal));
                break;
            case "a script written without spaces":
                // With no spaces to go by, the text is divided after its punctuation: two pieces
                // end in the ideographic comma and the last in the full stop. Splitting each
                // element at spaces gives the same pieces however they share lines.
                Assert.Equal(["\u3080\u304B\u3057\u3080\u304B\u3057\u3001", "\u3042\u308B\u3068\u3053\u308D\u306B\u3001", "\u304A\u3058\u3044\u3055\u3093\u304C\u3044\u307E\u3057\u305F\u3002"],
                    pages.SelectMany(p => p.texts!).SelectMany(t => t.text.Split(' ')));
                Assert.Equal("Japanese", result.Story.language);
                break;
            case "blank object page":
                // Of the three documents p2 has nothing to show, so p3 becomes page 1. p1 falls
                // back to the img inside its object, and p3 shows the picture its object names.
                Assert.Equal(2, pages.Count);
                Assert.All(pages, page => Assert.Contains(page.gameObjects!, g => g.label == "Picture"));
                Assert.Contains("OEBPS/p2.xhtml: left out: it has neither words nor a picture.", result.Report.NotCarriedOver);
                Assert.Contains(result.Report.Made, line => line.StartsWith("page 0 (OEBPS/p1.xhtml): 0 words on 0 lines, picture OEBPS/ball.png", StringComparison.Ordinal));
                Assert.Contains(result.Report.Made, line => line.StartsWith("page 1 (OEBPS/p3.xhtml): 0 words on 0 lines, picture OEBPS/sun.png", StringComparison.Ordinal));
                break;
            case "overwide word":
                var layout = new PicturePageLayout(FontAsset.FromTrueType(LoadAssetFromJSON.MainFontName, File.ReadAllBytes(SampleLibrary.DebianAndika)));
                var lines = pages.SelectMany(p => p.texts!).ToList();
                Assert.True(lines.Count > 2);
                // Checks both edges of each line, measured by a layout made here from the Andika
                // font file.
                Assert.All(lines, line => Assert.True(line.x >= PicturePageLayout.Left && line.x + layout.LineLength(line.text.Split(' ')) <= PicturePageLayout.Right,
                    $"a line of {line.text.Length} characters spans x {line.x} to {line.x + layout.LineLength(line.text.Split(' '))}"));
                // Takes out the spaces, joins the lines and puts one space back at index 5, after
                // "Look:". The result equals the source text only if cutting the word neither lost
                // a letter nor added a hyphen.
                Assert.Equal("Look: " + new string('w', 5000), string.Concat(lines.Select(l => l.text.Replace(" ", ""))).Insert(5, " "));
                Assert.Contains(result.Report.Layout, line => line.Contains("a word of 5000 characters", StringComparison.Ordinal));
                break;
        }
    }

    /// <summary>
    /// In the second case each entity repeats the one before ten times: a is 10 characters, b 100,
    /// and so on to f, which would expand to 1,000,000.
    /// </summary>
    [Theory]
    [InlineData("external entity", "<!DOCTYPE html [<!ENTITY x SYSTEM \"file:///etc/hostname\">]>\n", "<p>&x;Hi</p>", "OEBPS/p1.xhtml is refused: it declares an external entity (\"x\")")]
    [InlineData("entity past the bound", "<!DOCTYPE html [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">"
        + "<!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\"><!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\"><!ENTITY f \"&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;\">]>\n", "<p>&f;</p>",
        "OEBPS/p1.xhtml is not readable XML: ")]
    public void Entities_from_outside_the_file_or_past_the_bound_stay_refused(string shape, string doctype, string body, string refusal)
    {
        // The second page is sound, so the test can tell a refused page from a refused book.
        var book = new ShapedEpub().Page("p1.xhtml", body, doctype: doctype).Page("p2.xhtml", "<p>The next page.</p>");

        var result = Import(shape, book.Files(), voice: false);

        Assert.Equal(["The next page."], StoryPages(result).Select(Shown));
        // Matches the start and the end of the line only, which leaves the XML reader's own
        // message in between free to vary.
        Assert.Contains(result.Report.NotCarriedOver, line => line.StartsWith(refusal, StringComparison.Ordinal) && line.EndsWith("the page is left out.", StringComparison.Ordinal));
    }
}
