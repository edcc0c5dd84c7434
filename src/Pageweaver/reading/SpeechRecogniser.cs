using System.Runtime.InteropServices;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Reading;

/// <summary>
/// CMU PocketSphinx listening for one page's words at a time: a decoder with the US English acoustic model and
/// pronunciation dictionary, searching a language model built from the page's own text. Sound goes in as 16 kHz
/// mono samples; words come out once they are settled (another word or a pause follows, or the utterance ends),
/// each once. Used from one thread only: the listening worker's.
/// </summary>
public sealed class SpeechRecogniser : IDisposable
{
    /// <summary>The samples per second the recogniser takes.</summary>
    public const int SampleRate = 16000;

    /// <summary>Where Debian's pocketsphinx-en-us puts the model.</summary>
    public const string DefaultModelFolder = "/usr/share/pocketsphinx/model/en-us";

    private const double FrameSeconds = 0.01;

    /// <summary>How long after its end a word of a hypothesis still being heard is taken as settled, in seconds.</summary>
    public const double SettleSeconds = 0.3;

    private readonly IntPtr decoder;
    private readonly IntPtr config;
    private int page = -1;
    private string? search;
    private bool inUtterance;
    private bool wasInSpeech;
    private long samplesHeard;
    private long utteranceStart;
    private int given;

    private SpeechRecogniser(IntPtr decoder, IntPtr config)
    {
        this.decoder = decoder;
        this.config = config;
    }

    /// <summary>Opens the recogniser on the model in <paramref name="modelFolder"/>; null, with the reason logged, when the library or the model is missing.</summary>
    public static SpeechRecogniser? Open(string modelFolder = DefaultModelFolder)
    {
        string hmm = Path.Combine(modelFolder, "en-us");
        string dict = Path.Combine(modelFolder, "cmudict-en-us.dict");
        if (!Directory.Exists(hmm) || !File.Exists(dict))
        {
            Log.Warning("The speech model is missing ({0}); reading aloud is off. It comes with the package pocketsphinx-en-us.", modelFolder);
            return null;
        }

        string[] args = ["-hmm", hmm, "-dict", dict, "-logfn", "/dev/null"];
        var argv = args.Select(Marshal.StringToCoTaskMemUTF8).ToArray();
        try
        {
            var config = PocketSphinx.ParseConfig(IntPtr.Zero, PocketSphinx.Args(), argv.Length, argv, 1);
            var decoder = config == IntPtr.Zero ? IntPtr.Zero : PocketSphinx.Init(config);
            if (decoder == IntPtr.Zero)
            {
                Log.Warning("The speech recogniser could not start with the model in {0}; reading aloud is off.", modelFolder);
                return null;
            }

            return new SpeechRecogniser(decoder, config);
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
        }
    }

    /// <summary>
    /// Listens for the words of page <paramref name="pageNumber"/> from now on; <paramref name="words"/> are its words,
    /// normalised, in reading order. Words the dictionary lacks get a pronunciation from the letter-to-sound rule.
    /// </summary>
    public void StartPage(int pageNumber, IReadOnlyList<string> words)
    {
        EndUtterance();
        foreach (var word in words.Where(w => w.Length > 0).Distinct(StringComparer.Ordinal))
        {
            var known = PocketSphinx.LookupWord(decoder, word);
            if (known != IntPtr.Zero)
            {
                PocketSphinx.FreeText(known);
            }
            else if (LetterToSound.Phones(word) is { Length: > 0 } phones)
            {
                PocketSphinx.AddWord(decoder, word, phones, 1);
            }
        }

        string path = Path.Combine(Path.GetTempPath(), "pageweaver-page-" + Guid.NewGuid().ToString("N") + ".arpa");
        string name = "page" + pageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            File.WriteAllText(path, PageLanguageModel.Arpa(words));
            if (PocketSphinx.SetLanguageModelFile(decoder, name, path) < 0 || PocketSphinx.SetSearch(decoder, name) < 0)
            {
                Log.Warning("The recogniser could not take the words of page {0}; it does not listen on that page.", pageNumber);
                page = -1;
                return;
            }
        }
        finally
        {
            File.Delete(path);
        }

        if (search is not null)
        {
            PocketSphinx.UnsetSearch(decoder, search);
        }

        search = name;
        page = pageNumber;
    }

    /// <summary>Stops listening for the page's words; sound heard from now on until the next page is let go.</summary>
    public void EndPage()
    {
        EndUtterance();
        page = -1;
    }

    /// <summary>Takes the next <paramref name="count"/> samples and adds the words settled by them to <paramref name="heard"/>.</summary>
    public void Listen(short[] samples, int count, List<HeardWord> heard)
    {
        if (page < 0)
        {
            samplesHeard += count;
            return;
        }

        if (!inUtterance)
        {
            PocketSphinx.StartUtterance(decoder);
            inUtterance = true;
            wasInSpeech = false;
            utteranceStart = samplesHeard;
            given = 0;
        }

        PocketSphinx.ProcessRaw(decoder, samples, (nuint)count, 0, 0);
        samplesHeard += count;
        bool inSpeech = PocketSphinx.InSpeech(decoder) != 0;
        if (wasInSpeech && !inSpeech)
        {
            // A pause ends the utterance: everything in it is settled, and the next one starts afresh.
            PocketSphinx.EndUtterance(decoder);
            inUtterance = false;
            Give(Segments(), settledOnly: false, heard);
            return;
        }

        wasInSpeech = inSpeech;
        if (inSpeech)
        {
            Give(Segments(), settledOnly: true, heard);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        EndUtterance();
        PocketSphinx.Free(decoder);
        PocketSphinx.FreeConfig(config);
    }

    private void EndUtterance()
    {
        if (inUtterance)
        {
            PocketSphinx.EndUtterance(decoder);
            inUtterance = false;
        }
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
        double offset = (double)utteranceStart / SampleRate;
        int settledFrame = (int)((samplesHeard - utteranceStart) / (SampleRate * FrameSeconds)) - (int)(SettleSeconds / FrameSeconds);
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
