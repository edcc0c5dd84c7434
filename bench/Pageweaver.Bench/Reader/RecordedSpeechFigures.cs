/*
 * Measures how many words of real recordings the recogniser and the word follower get in order,
 * first as recorded and then child-sized. Run pairs each recording with its transcription, Follow
 * plays the sound through a newly opened recogniser and passes what it heard to a WordFollower,
 * and ChildSized makes the altered sound with sox. Each pass ends with a RESULT line over all
 * recordings.
 */
using System.Diagnostics;
using System.Globalization;
using Pageweaver.Reading;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// The recogniser following real recorded speech: the recordings of Debian's pocketsphinx-testdata (sentences of a
/// LibriVox reading and spoken playing cards), each as a page of its own transcription, as recorded and child-sized
/// (sox: pitch and formants raised 1.19 times, the length kept); the share of words followed in order.
/// </summary>
public static class RecordedSpeechFigures
{
    private const string Folder = "/usr/share/pocketsphinx/test/data";

    /// <summary>Runs the figures; the recordings come with the package pocketsphinx-testdata.</summary>
    public static void Run(string[] args)
    {
        if (args.Length > 0 || !Directory.Exists(Folder))
        {
            Console.Error.WriteLine(args.Length > 0 ? "read-aloud-recordings takes no options." : $"The recordings are missing ({Folder}); they come with the package pocketsphinx-testdata.");
            Environment.Exit(2);
        }

        var dictionary = PronunciationDictionary.Read(Path.Combine(SpeechRecogniser.DefaultModelFolder, "cmudict-en-us.dict"));
        // Made a list because both passes go through it; a lazy sequence would read the
        // transcription files again for the second.
        var recordings = Transcriptions(Path.Combine(Folder, "librivox", "transcription"), Path.Combine(Folder, "librivox"))
            .Concat(Transcriptions(Path.Combine(Folder, "cards", "cards.transcription"), Path.Combine(Folder, "cards"))).ToList();
        foreach (bool child in new[] { false, true })
        {
            int words = 0, read = 0;
            foreach (var (wav, text) in recordings)
            {
                // Words that normalise to nothing are dropped before counting, so they do not
                // weigh on the share.
                var page = text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ReadingWords.Normalise).Where(w => w.Length > 0).ToList();
                var sound = child ? ChildSized(wav) : WavSoundIn.Read(File.ReadAllBytes(wav));
                int followed = Follow(dictionary, page, sound);
                Console.WriteLine($"  {Path.GetFileName(wav)}{(child ? " child-sized" : string.Empty)}: {followed} of {page.Count}");
                words += page.Count;
                read += followed;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT recordings child={child} said={words} read={read} ({100.0 * read / words:F1}%)"));
        }
    }

    private static int Follow(PronunciationDictionary dictionary, List<string> page, short[] recording)
    {
        using var recogniser = SpeechRecogniser.Open(dictionary) ?? throw new InvalidOperationException("The recogniser does not open.");
        recogniser.StartPage(0, page, page.Select(_ => 0).ToList());
        // Arrays of zeros put half a second of silence before the recording and one and a half
        // after it, so 2 seconds of speech become 4.
        var sound = new short[SpeechRecogniser.SampleRate / 2].Concat(recording).Concat(new short[SpeechRecogniser.SampleRate * 3 / 2]).ToArray();
        var heard = new List<HeardWord>();
        // One sixtieth of a second in samples, rounded down by integer division; the last chunk
        // may be shorter.
        const int frame = SpeechRecogniser.SampleRate / 60;
        for (int at = 0; at < sound.Length; at += frame)
        {
            var chunk = sound.AsSpan(at, Math.Min(frame, sound.Length - at)).ToArray();
            recogniser.Listen(chunk, chunk.Length, heard);
        }

        recogniser.EndPage();
        // The follower starts only after the page has ended and takes the words in the order
        // heard, so when they arrived has no effect on the count.
        var follower = new WordFollower(page, page.Select(_ => 0).ToList());
        foreach (var word in heard)
        {
            follower.Hear(word.Word);
        }

        return follower.Outcomes.Count(o => o == WordOutcome.Read);
    }

    private static IEnumerable<(string Wav, string Text)> Transcriptions(string file, string folder) =>
        File.ReadLines(file).Select(line => line.Trim()).Where(line => line.Length > 0).Select(line =>
        {
            // A line such as "<s> two words </s> (name)" gives the text "two words" and the file
            // name.wav. Each line that is not blank must end in a bracketed name; the trim before
            // this lets ^1 drop the closing bracket.
            int id = line.LastIndexOf('(');
            string text = line[..id].Replace("<s>", string.Empty, StringComparison.Ordinal).Replace("</s>", string.Empty, StringComparison.Ordinal);
            return (Path.Combine(folder, line[(id + 1)..^1] + ".wav"), text.Trim());
        });

    private static short[] ChildSized(string wav)
    {
        string output = Path.Combine(Path.GetTempPath(), "pageweaver-child-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var start = new ProcessStartInfo("sox") { RedirectStandardError = true };
            // Speed 1.19 raises pitch and formants but shortens the sound; tempo 0.8403, about 1 /
            // 1.19, stretches it back without changing pitch. Ten seconds become 8.4 and then 10
            // again.
            foreach (var arg in new[] { wav, output, "speed", "1.19", "tempo", "-s", "0.8403" })
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start)!;
            // Read to the end before waiting, since sox would block on a full error pipe and never
            // exit.
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return WavSoundIn.Read(File.ReadAllBytes(output));
        }
        finally
        {
            File.Delete(output);
        }
    }
}
