using System.Diagnostics;
using Pageweaver.Narration;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Json;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// What slowing a page's narration costs: the longest page clip of the sample library is stretched to 0.75x and 0.5x
/// with the pitch kept, as the narration controls do the first time a page is read at that speed (later readings reuse
/// the copy). Each speed is stretched several times after a first, warming pass; the decoding of the clip is timed apart.
/// </summary>
public static class NarrationStretchTimes
{
    /// <summary>Runs the timing: <c>[--runs N]</c>.</summary>
    public static void Run(string[] args)
    {
        int runs = PageTurnSoak.IntOption(args, "--runs", 5);
        var (bundleName, page, clipName, clip) = LongestNarration();
        var decode = Stopwatch.StartNew();
        var samples = AudioClip.Decode(clip.Name, clip.EncodedData.ToArray()).GetSamples();
        decode.Stop();
        Console.WriteLine($"Longest page narration: \"{clipName}\" ({bundleName} page {page}), {clip.Length:F2} s, {clip.Channels} channel(s) at {clip.Frequency} Hz; decoding it: {decode.Elapsed.TotalMilliseconds:F1} ms");
        foreach (var speed in NarrationSettings.Speeds.Where(s => s != 1f))
        {
            StretchedClips.Stretch(samples, clip.Channels, clip.Frequency, speed);
            var times = new double[runs];
            for (int run = 0; run < runs; run++)
            {
                var watch = Stopwatch.StartNew();
                var stretched = StretchedClips.Stretch(samples, clip.Channels, clip.Frequency, speed);
                times[run] = watch.Elapsed.TotalMilliseconds;
                GC.KeepAlive(stretched);
            }

            Array.Sort(times);
            Console.WriteLine($"{speed}x: median {times[runs / 2]:F1} ms, min {times[0]:F1} ms, max {times[^1]:F1} ms over {runs} runs ({times[runs / 2] / clip.Length:F1} ms a second of narration)");
        }
    }

    private static (string Bundle, int Page, string ClipName, AudioClip Clip) LongestNarration()
    {
        (string, int, string, AudioClip)? longest = null;
        foreach (var (bundleName, fileName, text) in SamplePages.Documents())
        {
            var bundle = AssetBundle.Open(Path.Combine(SamplePages.StreamingAssetsFolder, "AssetBundles", bundleName));
            var pages = RecordReader.FromJson<StoryBookJson>(text)!.pages ?? [];
            for (int page = 0; page < pages.Length; page++)
            {
                if (pages[page]?.audioFile is { Length: > 0 } name && bundle.Load<AudioClip>(name) is { } clip
                    && (longest is null || clip.Length > longest.Value.Item4.Length))
                {
                    longest = (bundleName, page, name, clip);
                }
            }
        }

        return longest ?? throw new InvalidOperationException("The sample library has no page narration.");
    }
}
