using System.Runtime.InteropServices;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Reading;

/// <summary>
/// CMU PocketSphinx listening for one page's words: a decoder with the US English acoustic model, a dictionary of the
/// page's words and a language model built from the page's own text. Sound goes in as 16 kHz mono samples; words come
/// out once they are settled (the sound has gone <see cref="SettleSeconds"/> past them, or a pause ended the
/// utterance), each once, with their times from the first sample given. Used from one thread only: the listening worker's.
/// </summary>
public sealed class SpeechRecogniser : IDisposable
{
    /// <summary>The samples per second the recogniser takes.</summary>
    public const int SampleRate = 16000;

    /// <summary>Where Debian's pocketsphinx-en-us puts the model.</summary>
    public const string DefaultModelFolder = "/usr/share/pocketsphinx/model/en-us";

    /// <summary>How long after its end a word of an utterance still being heard is taken as settled, in seconds.</summary>
    public const double SettleSeconds = 0.3;

    private const double FrameSeconds = 0.01;

    private readonly IntPtr decoder;
    private readonly IntPtr config;
    private readonly int page;
    private readonly PauseDetector pauses = new();
    private bool inUtterance;
    private long samplesHeard;
    private int given;
    private long utteranceStart;
    private int framesBefore;

    private SpeechRecogniser(IntPtr decoder, IntPtr config, int page)
    {
        this.decoder = decoder;
        this.config = config;
        this.page = page;
    }

    /// <summary>
    /// Opens a recogniser for page <paramref name="pageNumber"/>, whose words, normalised and in reading order, are
    /// <paramref name="words"/>; <paramref name="dictionary"/> gives their pronunciations. Null, with the reason logged,
    /// when the library or the model is missing or the decoder does not start.
    /// </summary>
    public static SpeechRecogniser? Open(int pageNumber, IReadOnlyList<string> words, PronunciationDictionary dictionary, string modelFolder = DefaultModelFolder)
    {
        string hmm = Path.Combine(modelFolder, "en-us");
        if (!Directory.Exists(hmm))
        {
            Log.Warning("The speech model is missing ({0}); reading aloud is off. It comes with the package pocketsphinx-en-us.", modelFolder);
            return null;
        }

        string stem = Path.Combine(Path.GetTempPath(), "pageweaver-page-" + Guid.NewGuid().ToString("N"));
        string[] args = ["-hmm", hmm, "-dict", stem + ".dict", "-lm", stem + ".arpa", "-logfn", "/dev/null", "-remove_silence", "no"];
        var argv = args.Select(Marshal.StringToCoTaskMemUTF8).ToArray();
        try
        {
            File.WriteAllText(stem + ".dict", dictionary.PageText(words));
            File.WriteAllText(stem + ".arpa", PageLanguageModel.Arpa(words));
            var config = PocketSphinx.ParseConfig(IntPtr.Zero, PocketSphinx.Args(), argv.Length, argv, 1);
            var decoder = config == IntPtr.Zero ? IntPtr.Zero : PocketSphinx.Init(config);
            if (decoder == IntPtr.Zero)
            {
                Log.Warning("The speech recogniser could not start with the model in {0}; reading aloud is off.", modelFolder);
                return null;
            }

            return new SpeechRecogniser(decoder, config, pageNumber);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("The speech recogniser library is missing ({0}); reading aloud is off. It comes with the package libpocketsphinx3.", ex.Message);
            return null;
        }
        finally
        {
            foreach (var arg in argv)
            {
                Marshal.FreeCoTaskMem(arg);
            }

            File.Delete(stem + ".dict");
            File.Delete(stem + ".arpa");
        }
    }

    /// <summary>Takes the next <paramref name="count"/> samples and adds the words settled by them to <paramref name="heard"/>.</summary>
    public void Listen(short[] samples, int count, List<HeardWord> heard)
    {
        if (!inUtterance)
        {
            PocketSphinx.StartUtterance(decoder);
            inUtterance = true;
            given = 0;
            utteranceStart = samplesHeard;
        }

        PocketSphinx.ProcessRaw(decoder, samples, (nuint)count, 0, 0);
        samplesHeard += count;
        if (pauses.Hear(samples.AsSpan(0, count)))
        {
            // A pause ends the utterance: everything heard in it is settled, and the next one starts afresh.
            Give(Segments(), settledOnly: false, heard);
            PocketSphinx.EndUtterance(decoder);
            inUtterance = false;
            framesBefore += PocketSphinx.FrameCount(decoder);
            return;
        }

        if (pauses.InVoice)
        {
            Give(Segments(), settledOnly: true, heard);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (inUtterance)
        {
            PocketSphinx.EndUtterance(decoder);
        }

        PocketSphinx.Free(decoder);
        PocketSphinx.FreeConfig(config);
    }

    /// <summary>The words of the current hypothesis, with whether something (a word or silence) follows each.</summary>
    private List<(string Word, int Start, int End, bool Followed)> Segments()
    {
        var words = new List<(string Word, int Start, int End, bool Followed)>();
        bool anyAfter = false;
        var raw = new List<(string Word, int Start, int End)>();
        for (var seg = PocketSphinx.SegmentIterator(decoder); seg != IntPtr.Zero; seg = PocketSphinx.NextSegment(seg))
        {
            string text = Marshal.PtrToStringUTF8(PocketSphinx.SegmentWord(seg)) ?? string.Empty;
            PocketSphinx.SegmentFrames(seg, out int start, out int end);
            raw.Add((text, start, end));
        }

        for (int i = raw.Count - 1; i >= 0; i--)
        {
            var (text, start, end) = raw[i];
            string word = BaseWord(text);
            if (word.Length > 0)
            {
                words.Add((word, start, end, anyAfter));
            }

            anyAfter = true;
        }

        words.Reverse();
        return words;
    }

    private void Give(List<(string Word, int Start, int End, bool Followed)> words, bool settledOnly, List<HeardWord> heard)
    {
        // Segment frames are numbered on from the decoder's first utterance, over the frames each utterance made of its
        // sound, which falls a little short of the sound at every utterance's end.
        double offset = ((double)utteranceStart / SampleRate) - (framesBefore * FrameSeconds);
        int settledFrame = framesBefore + (int)((samplesHeard - utteranceStart) / (SampleRate * FrameSeconds)) - (int)(SettleSeconds / FrameSeconds);
        for (; given < words.Count && (!settledOnly || (words[given].Followed && words[given].End <= settledFrame)); given++)
        {
            var (word, start, end, _) = words[given];
            heard.Add(new HeardWord(page, word, offset + (start * FrameSeconds), offset + ((end + 1) * FrameSeconds)));
        }
    }

    /// <summary>A dictionary word without its variant mark ("the(2)" is "the"); empty for silences, fillers and sentence marks.</summary>
    private static string BaseWord(string text)
    {
        if (text.Length == 0 || text[0] is '<' or '[' or '+')
        {
            return string.Empty;
        }

        int variant = text.IndexOf('(', StringComparison.Ordinal);
        return variant > 0 ? text[..variant] : text;
    }
}
