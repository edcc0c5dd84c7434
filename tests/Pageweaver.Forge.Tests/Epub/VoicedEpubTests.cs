/*
 * Imports books that have no recording and checks how the synthetic voice reads them, or why they
 * stay silent. WithoutAudio strips the sound from the crafted book, a test may then edit the
 * package or a page, and Import writes the .epub and runs the importer on it. The checks then
 * follow the word times, which index the words of a page across its text elements in reading
 * order. Two tests cover silence: one where it is asked for and one where no voice exists for the
 * language.
 */
using System.Text;
using System.Text.RegularExpressions;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Validation;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>Books without recorded audio: no overlays at all, or overlays whose pars have no audio, read by the synthesiser.</summary>
public sealed class VoicedEpubTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>The crafted Swahili book without its audio: its overlays taken away, or their audio elements only.</summary>
    private static Dictionary<string, byte[]> WithoutAudio(bool keepOverlays)
    {
        var files = CraftedEpub.Files();
        // The recording goes together with its manifest item, so the package does not list a file
        // the zip lacks. The string must match CraftedEpub's markup exactly, as Replace leaves the
        // text unchanged when it finds nothing.
        files.Remove("OEBPS/audio/voice.wav");
        var opf = Text(files["OEBPS/content.opf"]).Replace("<item id=\"voice\" href=\"audio/voice.wav\" media-type=\"audio/wav\"/>", "");
        if (keepOverlays)
        {
            // Removes each self-closing audio element and leaves its par and text in place. [^>]*
            // keeps a match inside one tag, so the text elements between two audio elements
            // survive.
            foreach (var overlay in new[] { "OEBPS/mo/p1.smil", "OEBPS/mo/p2.smil" })
                files[overlay] = Encoding.UTF8.GetBytes(Regex.Replace(Text(files[overlay]), "<audio [^>]*/>", ""));
        }
        else
            opf = opf.Replace(" media-overlay=\"mo1\"", "").Replace(" media-overlay=\"mo2\"", "");
        files["OEBPS/content.opf"] = Encoding.UTF8.GetBytes(opf);
        return files;
    }

    /// <summary>
    /// The voice is on unless a test turns it off. The name serves both the .epub and the output
    /// folder beside it.
    /// </summary>
    private EpubImportResult Import(string name, Dictionary<string, byte[]> files, bool voice = true)
    {
        var epub = Path.Combine(folder.Path, name + ".epub");
        EpubFiles.Make(epub, files);
        return EpubImporter.Import(epub, Path.Combine(folder.Path, name), EpubFiles.Options with { Voice = voice }, new Progress(TextWriter.Null));
    }

    /// <summary>
    /// Both ways of having no recording must give the same pages and the same kind of reading, so
    /// the two cases differ only in the flag.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Mpira mwekundu.", "Unaona mpira mkubwa? Ndiyo!" })]
    [InlineData(true, new[] { "Mpira mwekundu.", "Unaona mpira mkubwa? Ndiyo!" })]
    public void A_book_without_recorded_audio_is_read_by_the_swahili_voice_with_its_own_word_times(bool keepOverlays, string[] pageTexts)
    {
        var result = Import(keepOverlays ? "silentoverlays" : "nooverlays", WithoutAudio(keepOverlays));

        Assert.Contains(result.Report.Made, line => line.Contains("a synthetic voice reads it (espeak-ng, voice \"sw\"", StringComparison.Ordinal));
        Assert.Empty(result.Report.Spread);
        var pages = result.Story.pages!.Where(p => p.script == "GSManager").ToList();
        Assert.Equal(pageTexts, pages.Select(p => string.Join(' ', p.texts!.Select(t => t.text))));
        using var contents = BundleContents.Open(result.BundlePath);
        Assert.Empty(BundleValidator.Validate(contents));
        foreach (var page in pages)
        {
            var times = page.timestamps!;
            // One time per printed word, counted by splitting each element at spaces.
            Assert.Equal(page.texts!.Sum(t => t.text.Split(' ').Length), times.Length);
            Assert.Equal(0, times[0].start);
            Assert.All(times, t => Assert.True(t.end > t.start && t.audio.Length > 0));
            // Pairs each word with the next one: a word may start when the one before ends, or
            // later, but the two may not overlap.
            Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second.start >= pair.First.end));
            Assert.False(string.IsNullOrEmpty(page.audioFile));
        }
        // "Unaona mpira mkubwa? Ndiyo!" are two text elements: read as two utterances with a pause between them.
        var second = pages[1].timestamps!;
        // Words 0 to 2 are "Unaona mpira mkubwa?" and word 3 is "Ndiyo!", so the gap between 2 and
        // 3 is the pause between the elements.
        Assert.True(second[3].start - second[2].end >= PageNarrator.StanzaPause);
    }

    /// <summary>
    /// The same book as in the theory above with the voice turned off: its words must carry an
    /// empty audio name, and the report must not mention a synthetic voice.
    /// </summary>
    [Fact]
    public void No_voice_keeps_a_book_without_recorded_audio_mute()
    {
        var result = Import("mute", WithoutAudio(keepOverlays: true), voice: false);

        Assert.DoesNotContain(result.Report.Made, line => line.Contains("synthetic voice", StringComparison.Ordinal));
        Assert.All(result.Story.pages!.SelectMany(p => p.timestamps!), t => Assert.Equal("", t.audio));
    }

    [Fact]
    public void A_reflowable_text_only_book_reads_each_heading_and_paragraph_as_its_own_utterance()
    {
        var files = WithoutAudio(keepOverlays: false);
        // Taking p2 out of the spine leaves p1 as the one page to read, and the new language has
        // to lead to the voice "en-us".
        files["OEBPS/content.opf"] = Encoding.UTF8.GetBytes(Text(files["OEBPS/content.opf"]).Replace("<dc:language>sw</dc:language>", "<dc:language>en-US</dc:language>")
            .Replace("pre-paginated", "reflowable").Replace("<itemref idref=\"p2\"/>", ""));
        files["OEBPS/p1.xhtml"] = Encoding.UTF8.GetBytes("""
            <html xmlns="http://www.w3.org/1999/xhtml"><head><title>1</title></head>
            <body><h1>The <em>red</em> ball</h1><p>It rolls<br/>and rolls away.</p></body></html>
            """);

        var result = Import("reflowable", files);

        var page = result.Story.pages![0];
        Assert.Contains(result.Report.Made, line => line.Contains("voice \"en-us\"", StringComparison.Ordinal));
        // The em element does not divide the heading, but the br starts a new text element within
        // its paragraph.
        Assert.Equal(["The red ball", "It rolls", "and rolls away."], page.texts!.Select(t => t.text));
        var times = page.timestamps!;
        // The words run The 0, red 1, ball 2, It 3, rolls 4, and 5. The pauses are therefore
        // looked for between 2 and 3, after the heading, and between 4 and 5, at the br.
        Assert.True(times[3].start - times[2].end >= PageNarrator.StanzaPause);
        Assert.True(times[5].start - times[4].end >= PageNarrator.StanzaPause);
    }

    [Fact]
    public void A_language_espeak_ng_lacks_imports_mute_with_the_reason()
    {
        var files = WithoutAudio(keepOverlays: true);
        files["OEBPS/content.opf"] = Encoding.UTF8.GetBytes(Text(files["OEBPS/content.opf"]).Replace("<dc:language>sw</dc:language>", "<dc:language>tlh</dc:language>"));

        var result = Import("klingon", files);

        // Checks the opening words and the language code separately, so the text between them is
        // not pinned down.
        Assert.Contains(result.Report.Problems, line => line.StartsWith("No sound: the book has no recording and the synthetic voice (espeak-ng) has no voice for", StringComparison.Ordinal) && line.Contains("(\"tlh\")", StringComparison.Ordinal));
        Assert.Contains("silent: no recording and no voice for", result.Report.Summary[0], StringComparison.Ordinal);
        // True here because a voice was wanted and could not be had, unlike silence by request.
        Assert.True(result.Silent);
        Assert.All(result.Story.pages!.SelectMany(p => p.timestamps!), t => Assert.Equal("", t.audio));
    }
}
