/*
 * Imports a crafted EPUB, with hostile references and scripts among its files, and checks what was
 * refused, what was written, and how pages, times, cover and catalogue entry came out. The
 * constructor makes the EPUB in a temporary folder and imports it into the out folder there; xUnit
 * repeats this for each test case, so no case sees another's files. The tests read the result in
 * memory or open the files it points to. The last test imports a second, altered EPUB of its own.
 */
using System.IO.Compression;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Validation;

namespace Pageweaver.Forge.Tests.Epub;

public sealed class CraftedEpubTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the folder is there when the EPUB
    /// is made.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly EpubImportResult result;

    public CraftedEpubTests()
    {
        var epub = Path.Combine(folder.Path, "red ball.epub");
        EpubFiles.Make(epub, CraftedEpub.Files());
        result = EpubImporter.Import(epub, Path.Combine(folder.Path, "out"), EpubFiles.Options, new Progress(TextWriter.Null));
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("manifest item \"evil\": \"../../../evil.wav\" (in OEBPS/content.opf) leads out of the EPUB and is not read: a book's files are read only inside the EPUB.")]
    [InlineData("OEBPS/mo/p1.smil c: its text \"../../../outside.xhtml#x\" (in OEBPS/mo/p1.smil) leads out of the EPUB and is not read: a book's files are read only inside the EPUB.")]
    [InlineData("OEBPS/mo/p2.smil e: its audio \"/etc/passwd\" (in OEBPS/mo/p2.smil) is an absolute path and is not read: a book's files are read only inside the EPUB; its words are silent.")]
    [InlineData("a picture \"%2e%2e/%2e%2e/secret.png\" (in OEBPS/p2.xhtml) leads out of the EPUB and is not read: a book's files are read only inside the EPUB.")]
    [InlineData("EPUB \"red ball.epub\": the entry \"../escape.txt\" lies outside the bundle and is ignored.")]
    [InlineData("OEBPS/game.js: a script, never run: the reader has no scripts.")]
    [InlineData("OEBPS/p1.xhtml: a document with scripts, never run: the reader has no scripts.")]
    [InlineData("OEBPS/p1.xhtml: its scripts are not carried over (never run: the reader runs nothing from a book).")]
    public void References_out_of_the_container_and_scripts_are_refused_with_a_report_line(string line)
    {
        // Only the line's presence is checked, so other lines in the report and their order do not
        // matter.
        Assert.Contains(line, result.Report.NotCarriedOver);
    }

    [Fact]
    public void Nothing_is_written_outside_the_output_folder_and_the_bundle_holds_only_what_the_import_made()
    {
        // Forward slashes and ordinal sorting make the list the same on each platform and in each
        // culture; capitals come before small letters, so Covers stands before
        // catalogue-entry.json.
        var written = Directory.EnumerateFiles(folder.Path, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder.Path, f).Replace('\\', '/')).Order(StringComparer.Ordinal);

        Assert.Equal(["out/AssetBundles/redball", "out/Covers/redball_sw.png", "out/catalogue-entry.json", "out/import-report.txt", "red ball.epub"], written);
        // The listing above cannot see outside the temporary folder, so its parent is checked for
        // the file that the entry "../escape.txt" would leave there.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder.Path)!, "escape.txt")));
        using var zip = ZipFile.OpenRead(result.BundlePath);
        // The pattern is anchored at both ends and names each kind of file allowed, so a script or
        // a document carried over from the EPUB fails it.
        Assert.All(zip.Entries, e => Assert.Matches(@"^(bundle\.json|stories/redball_sw\.json|sprites/[a-z_0-9]+\.png|templates/[a-z_0-9]+\.json|audio/(pages|words)/[a-z_0-9]+\.ogg|fonts/[A-Za-z-]+\.(ttf|txt))$", e.FullName));
    }

    [Fact]
    public void A_fixed_layout_page_keeps_its_picture_beside_or_above_its_text_and_the_words_keep_their_clip_times()
    {
        var page = result.Story.pages![0];

        var picture = Assert.Single(page.gameObjects!, g => g.label == "Picture");
        var line = Assert.Single(page.texts!);
        // The picture's position is multiplied by 100 to match the text's units, and a greater y
        // is higher up. A picture at posX -2 thus lies to the left of a line whose x is above
        // -200.
        Assert.True(picture.posX * 100 < line.x || picture.posY * 100 > line.y, "the square picture stands beside or above its one line");
        Assert.Equal("Mpira mwekundu.", line.text);
        // There is one time for each of the two words, and the second starts where the first ends.
        Assert.Equal([(0, 500), (500, 1200)], page.timestamps!.Select(t => (t.start, t.end)));
        Assert.Equal("Swahili", result.Story.language);
    }

    [Fact]
    public void A_clip_whose_audio_is_refused_keeps_its_words_without_time_or_clip()
    {
        var page = result.Story.pages![1];

        Assert.Equal(["Unaona mpira mkubwa?", "Ndiyo!"], page.texts!.Select(t => t.text));
        // The three words with audio run up to 900. The fourth, whose audio was refused, still
        // needs an entry to keep times and words in step, so it gets one of no length at 900.
        Assert.Equal([(0, 300), (300, 550), (550, 900), (900, 900)], page.timestamps!.Select(t => (t.start, t.end)));
        Assert.Equal("", page.timestamps![3].audio);
        // This page's picture points outside the EPUB and was refused, so no object may stand for
        // it.
        Assert.DoesNotContain(page.gameObjects!, g => g.label == "Picture");
    }

    [Fact]
    public void The_cover_is_the_picture_marked_as_the_cover_and_the_entry_is_swahili()
    {
        Assert.Contains("the cover, from the book's picture OEBPS/images/cover.png.", result.Report.Made);
        Assert.Equal(1, Assert.Single(result.Entry.Covers).Language);
        // The document's name has its language code in capitals, while the story and cover files
        // use redball_sw.
        Assert.Equal((1, 1, "redball_SW"), Assert.Single(result.Entry.Documents));
        using var cover = SkiaSharp.SKBitmap.Decode(result.CoverPath);
        Assert.Equal((512, 384), (cover.Width, cover.Height));
    }

    [Fact]
    public void The_bundle_passes_forge_validate()
    {
        using var contents = BundleContents.Open(result.BundlePath);

        // The validator must list no problems at all, even though the book had references refused
        // on the way in.
        Assert.Empty(BundleValidator.Validate(contents));
    }

    [Fact]
    public void A_book_with_nothing_narrated_imported_without_a_voice_keeps_its_pictures_and_words_mute()
    {
        var files = CraftedEpub.Files();
        // Without its media-overlay attributes the package no longer ties pages to their
        // narration, which leaves nothing to take clips from. The layout is changed to reflowable
        // as well, so this book takes a different path from the one in the constructor.
        files["OEBPS/content.opf"] = System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(files["OEBPS/content.opf"])
            .Replace(" media-overlay=\"mo1\"", "").Replace(" media-overlay=\"mo2\"", "").Replace("pre-paginated", "reflowable"));
        var epub = Path.Combine(folder.Path, "silent.epub");
        EpubFiles.Make(epub, files);

        // The with expression copies the options, so the shared ones keep their voice setting. A
        // separate output folder keeps this import apart from the constructor's.
        var mute = EpubImporter.Import(epub, Path.Combine(folder.Path, "silent"), EpubFiles.Options with { Voice = false }, new Progress(TextWriter.Null));
        // The last page is left out; the two that remain carry the text of the book's own pages.
        var pages = mute.Story.pages![..^1];
        // A page's stanzas are joined with spaces, so the test does not depend on how the words
        // are divided among them.
        Assert.Equal(["Mpira mwekundu.", "Unaona mpira mkubwa? Ndiyo!"], pages.Select(p => string.Join(' ', p.texts!.Select(t => t.text))));
        Assert.Contains(pages[0].gameObjects!, g => g.label == "Picture");
        Assert.All(pages.SelectMany(p => p.timestamps!), t => Assert.Equal("", t.audio));
    }
}
