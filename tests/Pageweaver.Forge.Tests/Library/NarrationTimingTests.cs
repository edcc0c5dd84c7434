/*
 * Measures the shipped Ogg clips and holds them against the word times in the stories. For each
 * document it walks the pages, checks that the page clip outlasts its words, then checks each
 * word's stretch and its own clip. Lengths come from decoding the audio, so a story whose clips
 * were regenerated without its times can be caught.
 */
using NVorbis;
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Library;

public class NarrationTimingTests
{
    /// <summary>
    /// Length is samples divided by rate, rounded: 22050 samples at 44100 per second give 500 ms. A
    /// clip with more than one channel fails the calling test here.
    /// </summary>
    private static int Milliseconds(byte[] ogg)
    {
        using var vorbis = new VorbisReader(new MemoryStream(ogg), closeOnDispose: true);
        Assert.Equal(1, vorbis.Channels);
        return (int)Math.Round(vorbis.TotalSamples * 1000.0 / vorbis.SampleRate);
    }

    [Theory]
    [MemberData(nameof(ShippedBundle.Names), MemberType = typeof(ShippedBundle))]
    public void Every_page_including_the_end_page_times_its_words_in_order_within_its_own_clip(string name)
    {
        using var bundle = new ShippedBundle(name);
        foreach (var document in bundle.Documents)
        {
            // Starts empty for each document, so documents may share a clip but two pages of one
            // document may not; Add returns false on the second use.
            var clips = new HashSet<string>(StringComparer.Ordinal);
            foreach (var page in bundle.Story(document).pages!)
            {
                var words = page.texts!.SelectMany(t => t.text.Split(' ')).ToList();
                var times = page.timestamps!;
                Assert.Equal(words.Count, times.Length);
                Assert.True(clips.Add(page.audioFile), $"{document}: {page.audioFile} is the clip of two pages");
                var pageLength = Milliseconds(bundle.Asset(page.audioFile, "audio"));
                Assert.Equal(0, times[0].start);
                // The last word's end is not enough: the clip must also hold the closing pause
                // after it.
                Assert.True(pageLength >= times[^1].end + PageNarrator.EndPause, $"{page.audioFile} ends before its last word's pause");
                for (var w = 0; w < times.Length; w++)
                {
                    Assert.True(times[w].end > times[w].start, $"{page.audioFile} word {w} \"{words[w]}\" has no stretch");
                    // Touching stretches pass, overlapping ones do not; the first word has no
                    // predecessor and is let through.
                    Assert.True(w == 0 || times[w].start >= times[w - 1].end, $"{page.audioFile} word {w} starts before the word before ends");
                    // The word's own clip is measured for the comparison below. One millisecond of
                    // slack either way absorbs rounding, so a stretch of 300 ms accepts 299 to
                    // 301.
                    var own = Milliseconds(bundle.Asset(times[w].audio, "audio"));
                    // A clip cut from the page is the word's stretch; a word spoken alone has a length of its own.
                    if (times[w].audio.StartsWith(page.audioFile.Replace("page_", "word_"), StringComparison.Ordinal))
                        Assert.InRange(own, times[w].end - times[w].start - 1, times[w].end - times[w].start + 1);
                    else
                        Assert.True(own > 0);
                }
            }
        }
    }
}
