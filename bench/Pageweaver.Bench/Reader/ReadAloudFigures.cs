using System.Diagnostics;
using System.Text.Json;
using Pageweaver.Reading;
using Pageweaver.Robustness;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// The reading mode following the stand-in voice on every English page of the sample library (each page with a word
/// left out, a word repeated and a long pause, see <see cref="ReadAloudRun"/>): the share of the words spoken that were
/// followed in order, the left-out words taken as read, the lag from a word's end in the sound to its light, and the
/// recogniser's share of one core.
/// </summary>
public static class ReadAloudFigures
{
    /// <summary>Runs the figures; "--voice NAME:PITCH:RATE" reads with another espeak-ng voice than the stand-in's.</summary>
    public static void Run(string[] args)
    {
        var voice = EspeakVoice.StandIn;
        if (args is ["--voice", var given] && EspeakVoice.Parse(given) is { } parsed)
        {
            voice = parsed;
        }
        else if (args.Length > 0)
        {
            Console.Error.WriteLine("read-aloud takes no options but --voice NAME:PITCH:RATE (as en-us+f3:80:110).");
            Environment.Exit(2);
        }

        Console.WriteLine($"Voice: espeak-ng {voice.Name}, pitch {voice.Pitch}, {voice.Rate} words a minute");
        string work = Path.Combine(Path.GetTempPath(), "pageweaver-readaloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        int spoken = 0, read = 0, leftOut = 0, leftOutRead = 0, pauses = 0, offered = 0;
        var lags = new List<double>();
        double sound = 0;
        var busy = TimeSpan.Zero;
        var wall = Stopwatch.StartNew();
        try
        {
            foreach (var (bundle, fileName) in EnglishBooks())
            {
                var run = ReadAloudRun.Read(SamplePages.StreamingAssetsFolder, bundle, fileName, work, voice);
                int bookSpoken = 0, bookRead = 0;
                for (int page = 0; page < run.Readings.Count; page++)
                {
                    var reading = run.Readings[page];
                    var outcomes = run.Outcomes[page];
                    for (int word = 0; word < reading.Words.Count; word++)
                    {
                        if (word == reading.LeftOut)
                        {
                            leftOut++;
                            leftOutRead += outcomes[word] == WordOutcome.Read ? 1 : 0;
                        }
                        else if (word != reading.PausedBefore)
                        {
                            bookSpoken++;
                            bookRead += outcomes[word] == WordOutcome.Read ? 1 : 0;
                        }
                    }

                    if (reading.PausedBefore >= 0)
                    {
                        pauses++;
                        offered += outcomes.Contains(WordOutcome.Offered) ? 1 : 0;
                    }
                }

                Console.WriteLine($"{fileName}: {bookRead} of {bookSpoken} spoken words followed in order ({100.0 * bookRead / bookSpoken:F0}%); pages: {string.Join(" | ", run.Outcomes.Select(o => string.Concat(o.Select(w => ".ROS"[(int)w]))))}");
                spoken += bookSpoken;
                read += bookRead;
                lags.AddRange(run.Lags);
                sound += run.SoundSeconds;
                busy += run.RecogniserBusy;
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        lags.Sort();
        Console.WriteLine($"All English sample pages: {read} of {spoken} spoken words followed in order ({100.0 * read / spoken:F1}%); "
            + $"left-out words taken as read: {leftOutRead} of {leftOut}; long pauses helped with an offered word: {offered} of {pauses}");
        Console.WriteLine($"Lag from a word's end in the sound to its light (stepped clock, the recogniser waited for each frame): median {lags[lags.Count / 2]:F2} s, "
            + $"90th percentile {lags[(int)(lags.Count * 0.9)]:F2} s, max {lags[^1]:F2} s over {lags.Count} words");
        Console.WriteLine($"Recogniser: {busy.TotalSeconds:F1} s of work for {sound:F1} s of sound = {100 * busy.TotalSeconds / sound:F1}% of one core ({wall.Elapsed.TotalSeconds:F1} s for the whole run)");
    }

    private static IEnumerable<(string Bundle, string FileName)> EnglishBooks()
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(SamplePages.StreamingAssetsFolder, "catalogue.json")));
        var books = new List<(string, string)>();
        foreach (var entry in catalogue.RootElement.EnumerateArray())
        {
            foreach (var title in entry.GetProperty("BookTitleTranslations").EnumerateArray().Where(t => t.GetProperty("BookLanguage").GetInt32() == 0))
            {
                books.Add((entry.GetProperty("BookAssetBundleName").GetString()!, title.GetProperty("BookFileName").GetString()!));
            }
        }

        return books;
    }
}
