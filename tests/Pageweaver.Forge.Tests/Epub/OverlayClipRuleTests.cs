/*
 * Builds a tiny EPUB from each case's list of pars, imports it, and compares the word times, the
 * audio and the report's cut clips with the case. Book writes the overlay, the document and two
 * generated recordings, and EpubFiles.Make zips them. Since each recording has its own pitch, Tone
 * can tell from a word's clip which file it was cut from. Each row runs in a new instance with its
 * own temporary folder, so the fixed file names do not clash.
 */
using System.Text;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Narration;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>
/// The media-overlay clip rules on a one-page book made per case: a sentence and three words, voiced from a.wav
/// (3 s of 440 Hz at 22,050 Hz) and b.wav (2 s of 660 Hz at 16,000 Hz), read by the pars the case lists.
/// </summary>
public sealed class OverlayClipRuleTests : IDisposable
{
    /// <summary>
    /// The keys are both the file names used in the pars and the letters in the expected words. The
    /// tones are far enough apart that the 10% margins (396 to 484 Hz and 594 to 726 Hz) do not
    /// meet, and the sample rates differ so that joining clips has to cope with both.
    /// </summary>
    private static readonly Dictionary<string, (int Seconds, int Rate, int Tone)> Recordings = new()
    {
        ["a"] = (3, 22050, 440),
        ["b"] = (2, 16000, 660),
    };

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each par is "element file clipBegin clipEnd" ("-" for an attribute left out); each expected word is
    /// "start-end:file", the file whose tone its own clip must carry ("-": the word has no clip).
    /// </summary>
    [Theory]
    [InlineData("no clipBegin starts at 0", false, new[] { "w1 a - 1s" }, "0-1000:a", 1000, null)]
    [InlineData("no clipEnd plays to the end of its file", false, new[] { "w1 a 2s -" }, "0-1000:a", 1000, null)]
    [InlineData("a clipEnd past the end stops there, its words spread over the real audio, the next clip right after", false,
        new[] { "s2 a 1s 10:00:00", "w1 b 0s 0.5s" }, "0-333:a 333-1167:a 1167-2000:a 2000-2500:b", 2500,
        "OEBPS/p1.smil p1: its clip asks for OEBPS/audio/a.wav from 1.000 s to 36000.000 s, but the file ends at 3.000 s: the clip ends there, its words spread over 2.000 s.")]
    [InlineData("a clipEnd past any range is cut the same, without overflow", false,
        new[] { "w1 a 0s 99999999h", "w2 a 700h -" }, "0-3000:a 3000-3000:-", 3000,
        "OEBPS/p1.smil p1: its clip asks for OEBPS/audio/a.wav from 0.000 s to 2147483.647 s, but the file ends at 3.000 s")]
    [InlineData("a clipBegin past the end gives its words no time, the next clip keeps its own", false,
        new[] { "w1 a 5s 6s", "w2 a 0s 1s" }, "0-0:- 0-1000:a", 1000,
        "OEBPS/p1.smil p1: its clip asks for OEBPS/audio/a.wav from 5.000 s to 6.000 s, but the file ends at 3.000 s: its words get no time and no voice.")]
    [InlineData("clips from several files join in order", false,
        new[] { "w1 a 0s 1s", "w2 b 0s 0.5s", "w3 a 1s 1.5s" }, "0-1000:a 1000-1500:b 1500-2000:a", 2000, null)]
    [InlineData("an SVG content document narrates like an XHTML one", true,
        new[] { "w1 a 0s 1s", "w2 b 0s 0.5s", "w3 a 1s 1.5s", "s2 b 1.5s 5s" }, "0-1000:a 1000-1500:b 1500-2000:a 2000-2083:b 2083-2292:b 2292-2500:b", 2500,
        "OEBPS/p1.smil p4: its clip asks for OEBPS/audio/b.wav from 1.500 s to 5.000 s, but the file ends at 2.000 s")]
    public void Overlay_clips_follow_the_media_overlay_rules_within_the_real_audio(string rule, bool svg, string[] pars, string words, int pageMilliseconds, string? cut)
    {
        var epub = Path.Combine(folder.Path, "rules.epub");
        EpubFiles.Make(epub, Book(svg, pars));

        var result = EpubImporter.Import(epub, Path.Combine(folder.Path, "out"), EpubFiles.Options, new Progress(TextWriter.Null));

        var page = result.Story.pages![0];
        // Times follow from word lengths: "It rolls away." has 2, 5 and 5 characters, so 2000 ms
        // of audio split at 2/12 and 7/12, which gives 333 and 1167. In the SVG case the same
        // words share 500 ms from 2000, and so split at 2083 and 2292.
        var expected = words.Split(' ').Select(w => w.Split(':')).ToList();
        // Compared as one sequence with a message of its own, so a failure names the rule and
        // shows all the times. It also proves the counts equal, which makes index w valid below.
        Assert.True(expected.Select(w => w[0]).SequenceEqual(page.timestamps!.Select(t => $"{t.start}-{t.end}")),
            $"{rule}: the words are timed {string.Join(' ', page.timestamps!.Select(t => $"{t.start}-{t.end}"))}");
        var bundle = AssetBundle.Open(result.BundlePath);
        try
        {
            // A clip cut to nothing adds no length to the page clip, so the expected length is the
            // sum of the audio really played.
            Assert.InRange(bundle.Load<AudioClip>(page.audioFile!)!.Length * 1000, pageMilliseconds - 5, pageMilliseconds + 5);
            for (var w = 0; w < expected.Count; w++)
            {
                var stamp = page.timestamps![w];
                if (expected[w][1] == "-")
                {
                    // A word with no time has an empty clip name, so there is nothing to load or
                    // measure.
                    Assert.Equal("", stamp.audio);
                    continue;
                }
                // The word's own clip carries the tone of the file its par names, so the pieces joined in order.
                var clip = bundle.Load<AudioClip>(stamp.audio!)!;
                Assert.InRange(Tone(clip), Recordings[expected[w][1]].Tone * 0.9, Recordings[expected[w][1]].Tone * 1.1);
            }
        }
        finally
        {
            // The bundle is unloaded even when an assertion fails, so one failing row does not
            // leave its assets loaded for the next.
            bundle.Unload(unloadAllLoadedObjects: true);
        }
        // "Page one" is the document's title and not part of its reading text, so it must not be
        // reported as words left out.
        Assert.DoesNotContain(result.Report.NotCarriedOver, line => line.Contains("Page one", StringComparison.Ordinal));
        if (cut is null)
            Assert.Empty(result.Report.Clamped);
        else
        {
            // The case gives only the start of the line where the rest does not matter. An end of
            // 99999999h is reported as 2147483.647 s, the largest int in milliseconds, which shows
            // that the time was capped and did not wrap round.
            Assert.Contains(result.Report.Clamped, line => line.StartsWith(cut, StringComparison.Ordinal));
            // The cut must come directly under its heading, so it has to be the first one listed.
            Assert.Contains("Clip times cut to the audio's real length:\n  - " + cut, File.ReadAllText(result.ReportPath));
        }
    }

    /// <summary>The frequency of a clip's tone from its zero crossings.</summary>
    private static double Tone(AudioClip clip)
    {
        // A tone crosses zero twice in each cycle, so one second at 440 Hz has about 880
        // crossings, and half of that over the length in seconds gives 440. Silence gives 0, which
        // lies outside both expected ranges.
        var samples = clip.GetSamples();
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Zero counts as positive, so a sample that is exactly 0 between two signs makes one
            // crossing and not two.
            if ((samples[i - 1] < 0) != (samples[i] < 0))
                crossings++;
        }
        return crossings / 2.0 / clip.Length;
    }

    /// <summary>
    /// Makes every file of the book but the mimetype, which EpubFiles.Make adds itself. The
    /// document's name goes into the overlay, the manifest and the file's own path, so all three
    /// follow the svg flag together.
    /// </summary>
    private static Dictionary<string, byte[]> Book(bool svg, string[] pars)
    {
        var document = svg ? "p1.svg" : "p1.xhtml";
        var smil = new StringBuilder("<smil xmlns=\"http://www.w3.org/ns/SMIL\" version=\"3.0\"><body><seq>");
        for (var p = 0; p < pars.Length; p++)
        {
            // A par must have four fields separated by single spaces, or the indexing throws; the
            // switch is there only to name the fields.
            var (element, file, begin, end) = pars[p].Split(' ') switch { var f => (f[0], f[1], f[2], f[3]) };
            // Ids count from 1, so the first par is the "p1" that the expected report lines name.
            // A "-" drops the attribute altogether, which is how the cases reach the rules for a
            // missing begin or end.
            smil.Append($"<par id=\"p{p + 1}\"><text src=\"{document}#{element}\"/><audio src=\"audio/{file}.wav\"")
                .Append(begin == "-" ? "" : $" clipBegin=\"{begin}\"")
                .Append(end == "-" ? "" : $" clipEnd=\"{end}\"")
                .Append("/></par>");
        }
        smil.Append("</seq></body></smil>");
        var files = new Dictionary<string, byte[]>
        {
            ["META-INF/container.xml"] = Utf8("""
                <?xml version="1.0"?>
                <container version="1.0" xmlns="urn:oasis:names:tc:opendocument:xmlns:container">
                  <rootfiles><rootfile full-path="OEBPS/content.opf" media-type="application/oebps-package+xml"/></rootfiles>
                </container>
                """),
            ["OEBPS/content.opf"] = Utf8($"""
                <?xml version="1.0" encoding="UTF-8"?>
                <package xmlns="http://www.idpf.org/2007/opf" version="3.0" unique-identifier="id">
                  <metadata xmlns:dc="http://purl.org/dc/elements/1.1/">
                    <dc:identifier id="id">overlay-rules</dc:identifier><dc:title>Rules</dc:title><dc:language>en</dc:language>
                  </metadata>
                  <manifest>
                    <item id="p1" href="{document}" media-type="{(svg ? "image/svg+xml" : "application/xhtml+xml")}" media-overlay="mo1"/>
                    <item id="mo1" href="p1.smil" media-type="application/smil+xml"/>
                    <item id="a" href="audio/a.wav" media-type="audio/wav"/>
                    <item id="b" href="audio/b.wav" media-type="audio/wav"/>
                  </manifest>
                  <spine><itemref idref="p1"/></spine>
                </package>
                """),
            [$"OEBPS/{document}"] = Utf8(svg
                ? """
                  <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 400 200"><title>Page one</title>
                    <g id="s1"><text id="w1" x="10" y="40">Big</text><text id="w2" x="80" y="40">red</text><text id="w3" x="150" y="40">ball</text></g>
                    <text id="s2" x="10" y="100"><tspan>It</tspan> <tspan>rolls</tspan> <tspan>away.</tspan></text></svg>
                  """
                : """
                  <html xmlns="http://www.w3.org/1999/xhtml"><head><title>Page one</title></head>
                  <body><p id="s1"><span id="w1">Big</span> <span id="w2">red</span> <span id="w3">ball</span></p><p id="s2">It rolls away.</p></body></html>
                  """),
            ["OEBPS/p1.smil"] = Utf8(smil.ToString()),
        };
        foreach (var (name, (seconds, rate, tone)) in Recordings)
        {
            // Writes whole seconds of a sine wave, 66150 samples for a and 32000 for b. The peak
            // of 8000 is well inside the range of a short, so the wave is not clipped and its zero
            // crossings stay true.
            var samples = Enumerable.Range(0, seconds * rate).Select(i => (short)(8000 * Math.Sin(i * 2 * Math.PI * tone / rate))).ToArray();
            files[$"OEBPS/audio/{name}.wav"] = new PcmClip(samples, rate).ToWav();
        }
        return files;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
