/*
 * Feeds synthesised speech straight to the recogniser, without a book or a scene, to check that it
 * does not report a short word the reader left out. The test gives it the full page as the
 * expected words but speaks the page with one word missing. Hear passes the sound on in
 * frame-sized pieces and collects the words reported, with their times.
 */
using Pageweaver.Reading;
using Pageweaver.Robustness;

namespace Pageweaver.Tests.Reading;

/// <summary>The recogniser on its own, hearing a page read by the stand-in voice, a frame's sound at a time.</summary>
public sealed class SpeechRecogniserTests : IDisposable
{
    /// <summary>
    /// Static and lazy: the dictionary is read once, on first use, and shared by all test cases.
    /// </summary>
    private static readonly Lazy<PronunciationDictionary> Dictionary =
        new(() => PronunciationDictionary.Read(Path.Combine(SpeechRecogniser.DefaultModelFolder, "cmudict-en-us.dict")));

    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-recogniser-" + Guid.NewGuid().ToString("N"));

    public SpeechRecogniserTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("In the evening the sun goes down. The sky turns orange and pink.", 1)]
    [InlineData("Look up at the sky. The stars come out one by one.", 1)]
    public void A_short_word_left_out_between_two_words_read_is_not_heard(string page, int leftOut)
    {
        var words = page.Split(' ').Select(ReadingWords.Normalise).ToList();
        string wav = Path.Combine(folder, "reading.wav");
        // Only the spoken text loses the word; the list given to the recogniser keeps it, so it
        // could still be wrongly matched.
        StandInVoice.Write(wav, (string.Empty, 0.5), (string.Join(' ', page.Split(' ').Where((_, i) => i != leftOut)), 1.5));

        var heard = Hear(words, WavSoundIn.Read(File.ReadAllBytes(wav)));

        var places = heard.Select(h => h.Word).ToList();
        Assert.Contains(words[leftOut - 1], places);
        Assert.Contains(words[leftOut + 1], places);
        // The same word may be read later on the page, as "the" is before "sun", so only a hearing
        // that starts before the following word ends counts as wrong.
        Assert.DoesNotContain(heard, h => h.Word == words[leftOut] && h.Start < Ends(heard, words[leftOut + 1]));
    }

    private static double Ends(List<HeardWord> heard, string word) => heard.First(h => h.Word == word).End;

    private static List<HeardWord> Hear(IReadOnlyList<string> words, short[] sound)
    {
        using var recogniser = SpeechRecogniser.Open(Dictionary.Value);
        Assert.NotNull(recogniser);
        recogniser.StartPage(0, words, words.Select(_ => 0).ToList());
        var heard = new List<HeardWord>();
        const int frame = SpeechRecogniser.SampleRate / 60;
        for (int at = 0; at < sound.Length; at += frame)
        {
            // The last piece is cut to what is left, since the sound's length need not be a
            // multiple of the frame.
            var chunk = sound.AsSpan(at, Math.Min(frame, sound.Length - at)).ToArray();
            recogniser.Listen(chunk, chunk.Length, heard);
        }

        recogniser.EndPage();
        return heard;
    }
}
