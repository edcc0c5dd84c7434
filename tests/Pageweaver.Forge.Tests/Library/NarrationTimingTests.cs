using NVorbis;
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Library;

public class NarrationTimingTests
{
    private static readonly int[] Pauses = [PageNarrator.WordPause, PageNarrator.CommaPause, PageNarrator.SentencePause, PageNarrator.StanzaPause];

    private static int Milliseconds(byte[] ogg)
    {
        using var vorbis = new VorbisReader(new MemoryStream(ogg), closeOnDispose: true);
        Assert.Equal(1, vorbis.Channels);
        return (int)Math.Round(vorbis.TotalSamples * 1000.0 / vorbis.SampleRate);
    }

    [Theory]
    [MemberData(nameof(ShippedBundle.Names), MemberType = typeof(ShippedBundle))]
    public void Word_times_agree_with_the_page_clips_and_each_words_own_clip(string name)
    {
        using var bundle = new ShippedBundle(name);
        foreach (var document in bundle.Documents)
        {
            foreach (var page in bundle.Story(document).pages!)
            {
                var words = page.texts!.SelectMany(t => t.text.Split(' ')).ToList();
                var times = page.timestamps!;
                Assert.Equal(words.Count, times.Length);
                var pageLength = Milliseconds(bundle.Asset(page.audioFile, "audio"));
                Assert.Equal(0, times[0].start);
                Assert.Equal(times[^1].end + PageNarrator.SentencePause, pageLength);
                for (var w = 0; w < times.Length; w++)
                {
                    Assert.Equal(times[w].end - times[w].start, Milliseconds(bundle.Asset(times[w].audio, "audio")));
                    if (w > 0)
                        Assert.Contains(times[w].start - times[w - 1].end, Pauses);
                }
            }
        }
    }
}
