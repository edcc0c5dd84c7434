using System.Text.Json;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Json;
using Pageweaver.Robustness;
using Pageweaver.StoryDocument;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// How the sample narration flows: for every page of every title, the gap between two words of one sentence (the next
/// word's start minus this word's end, as the story document times them) and the silence a listener hears there
/// (the longest run of quiet 10 ms frames of the page clip between the middles of the two words). It also checks that
/// the lit word is the spoken one on every page: one timing per word, in order, none overlapping the next, each
/// word's stretch holding sound, and no sound of the clip more than 20 ms from every word's stretch.
/// </summary>
public static class NarrationGaps
{
    /// <summary>Length of one analysis frame of the page clip.</summary>
    private const int FrameMilliseconds = 10;

    /// <summary>Sound this close to a word's stretch is its own onset or decay as the Ogg coding smears it, not another word.</summary>
    private const int EdgeMilliseconds = 20;

    /// <summary>A frame whose RMS is below this (-40 dBFS) is quiet.</summary>
    private const double QuietRms = 0.01;

    /// <summary>Runs the measurement: <c>[--streaming-assets DIR]</c> (default: the repository's library).</summary>
    public static void Run(string[] args)
    {
        var at = Array.IndexOf(args, "--streaming-assets");
        var folder = at >= 0 && at + 1 < args.Length ? args[at + 1] : SamplePages.StreamingAssetsFolder;
        var gaps = new List<int>();
        var silences = new List<int>();
        int pages = 0, words = 0, litPages = 0;
        var faults = new List<string>();
        foreach (var book in SampleLibrary.Load(folder))
        {
            var files = AudioFiles(book);
            var story = RecordReader.FromJson<StoryBookJson>(new StreamReader(new MemoryStream(book.Files["stories/" + book.FileName.ToLowerInvariant() + ".json"])).ReadToEnd())!;
            for (var p = 0; p < story.pages!.Length; p++)
            {
                var page = story.pages[p];
                if (string.IsNullOrEmpty(page.audioFile) || !files.TryGetValue(page.audioFile, out var file))
                    continue;
                pages++;
                var loud = LoudFrames(AudioClip.Decode(page.audioFile, book.Files[file]));
                var stanzas = page.texts!.Select(t => t.text.Split(' ')).ToList();
                var times = page.timestamps!;
                var before = faults.Count;
                var printed = stanzas.SelectMany(s => s).ToList();
                if (printed.Count != times.Length)
                    faults.Add($"{book.FileName} page {p}: {printed.Count} words, {times.Length} timings");
                var covered = new bool[loud.Length];
                var w = 0;
                foreach (var stanza in stanzas)
                {
                    for (var i = 0; i < stanza.Length && w < times.Length; i++, w++)
                    {
                        var t = times[w];
                        words++;
                        for (var f = Math.Max(0, t.start - EdgeMilliseconds) / FrameMilliseconds; f < Math.Min(loud.Length, (t.end + EdgeMilliseconds + FrameMilliseconds - 1) / FrameMilliseconds); f++)
                            covered[f] = true;
                        if (t.end <= t.start || !Enumerable.Range(t.start / FrameMilliseconds, Math.Max(1, (t.end - t.start) / FrameMilliseconds)).Any(f => f < loud.Length && loud[f]))
                            faults.Add($"{book.FileName} page {p} word {w} \"{stanza[i]}\": no sound in {t.start}-{t.end} ms");
                        if (w > 0 && times[w - 1].end > t.start)
                            faults.Add($"{book.FileName} page {p} word {w}: starts at {t.start} ms before the word before ends ({times[w - 1].end} ms)");
                        if (i > 0 && !EndsSentence(stanza[i - 1]))
                        {
                            var previous = times[w - 1];
                            gaps.Add(t.start - previous.end);
                            silences.Add(LongestQuietRun(loud, (previous.start + previous.end) / 2, (t.start + t.end) / 2));
                        }
                    }
                }
                var stray = Enumerable.Range(0, loud.Length).Count(f => loud[f] && !covered[f]);
                if (stray > 0)
                    faults.Add($"{book.FileName} page {p}: {stray * FrameMilliseconds} ms of sound more than {EdgeMilliseconds} ms from every word");
                if (faults.Count == before)
                    litPages++;
            }
        }
        gaps.Sort();
        silences.Sort();
        Console.WriteLine($"Library: {folder}");
        Console.WriteLine($"{pages} narrated pages, {words} words, {gaps.Count} gaps between two words of one sentence");
        Console.WriteLine($"gap in the timings (next start - end): median {gaps[gaps.Count / 2]} ms, 90th percentile {gaps[gaps.Count * 9 / 10]} ms, max {gaps[^1]} ms");
        Console.WriteLine($"silence heard there (quiet run between the words' middles, {FrameMilliseconds} ms frames under -40 dBFS): median {silences[silences.Count / 2]} ms, 90th percentile {silences[silences.Count * 9 / 10]} ms, max {silences[^1]} ms");
        Console.WriteLine($"lit word = spoken word: {litPages} of {pages} pages");
        foreach (var fault in faults.Take(20))
            Console.WriteLine("  " + fault);
        if (faults.Count > 20)
            Console.WriteLine($"  ... {faults.Count - 20} more");
    }

    private static bool EndsSentence(string word) => word.TrimEnd('"', '\u201D', ')') is var w && (w.EndsWith('.') || w.EndsWith('!') || w.EndsWith('?'));

    private static Dictionary<string, string> AudioFiles(SampleBook book)
    {
        using var index = JsonDocument.Parse(book.Files["bundle.json"]);
        return index.RootElement.GetProperty("assets").EnumerateArray()
            .Where(a => a.GetProperty("kind").GetString() == "audio")
            .ToDictionary(a => a.GetProperty("name").GetString()!, a => a.GetProperty("file").GetString()!);
    }

    private static bool[] LoudFrames(AudioClip clip)
    {
        var samples = clip.GetSamples();
        // Frames are placed by the millisecond, not by a rounded sample count, so they do not drift from the timings.
        long Sample(int frame) => (long)frame * FrameMilliseconds * clip.Frequency / 1000 * clip.Channels;
        var loud = new bool[(int)(clip.Samples * 1000 / clip.Frequency / FrameMilliseconds)];
        for (var f = 0; f < loud.Length; f++)
        {
            double sum = 0;
            long from = Sample(f), to = Math.Min(samples.Length, Sample(f + 1));
            for (var i = from; i < to; i++)
                sum += samples[i] * samples[i];
            loud[f] = to > from && Math.Sqrt(sum / (to - from)) >= QuietRms;
        }
        return loud;
    }

    private static int LongestQuietRun(bool[] loud, int from, int to)
    {
        int longest = 0, run = 0;
        for (var f = from / FrameMilliseconds; f < Math.Min(loud.Length, to / FrameMilliseconds); f++)
        {
            run = loud[f] ? 0 : run + 1;
            longest = Math.Max(longest, run);
        }
        return longest * FrameMilliseconds;
    }
}
