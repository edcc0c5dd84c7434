using System.Runtime.InteropServices;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Reading;

/// <summary>
/// CMU PocketSphinx listening for the words of the page being read: one decoder with the US English acoustic model,
/// kept from page to page so what it has learnt of the voice and the room carries over, listening with the page's own
/// grammar (<see cref="PageGrammar"/>) from where the reader is. Sound goes in as 16 kHz mono samples; words come out
/// once they are settled (the sound has gone <see cref="SettleSeconds"/> past them, or a pause ended the utterance),
/// each once, with their times from the first sample given. Used from one thread only: the listening worker's.
/// </summary>
public sealed class SpeechRecogniser : IDisposable
{
    /// <summary>The samples per second the recogniser takes.</summary>
    public const int SampleRate = 16000;

    /// <summary>Where Debian's pocketsphinx-en-us puts the model.</summary>
    public const string DefaultModelFolder = "/usr/share/pocketsphinx/model/en-us";

    /// <summary>How long after its end a word of an utterance still being heard is taken as settled, in seconds.</summary>
    public const double SettleSeconds = 0.3;

    /// <summary>How much the grammar's chances weigh against the sound's evidence.</summary>
    public const float GrammarWeight = 6.5f;

    /// <summary>How much of a new recogniser's first voice is heard before its words are looked for, in seconds.</summary>
    public const double WarmUpSeconds = 2.5;

    /// <summary>How many times a new recogniser hears its first voice for nothing.</summary>
    public const int WarmUpPasses = 6;

    private const double FrameSeconds = 0.01;
    private const string SearchName = "page";

    private readonly IntPtr decoder;
    private readonly IntPtr config;
    private readonly PronunciationDictionary dictionary;
    private readonly SecondHearing secondHearing;
    private readonly HashSet<string> placedWords = new(StringComparer.Ordinal);
    private readonly List<short> utteranceSound = [];
    private readonly PauseDetector pauses = new();
    private List<short>? warmUp = [];
    private int voiceFrom = -1;
    private IReadOnlyList<string> words = [];
    private IReadOnlyList<int> lines = [];
    private int page = -1;
    private int place;
    private bool inUtterance;
    private long samplesHeard;
    private int given;
    private long utteranceStart;
    private int framesBefore;

    private SpeechRecogniser(IntPtr decoder, IntPtr config, PronunciationDictionary dictionary, SecondHearing secondHearing)
    {
        this.decoder = decoder;
        this.config = config;
        this.dictionary = dictionary;
        this.secondHearing = secondHearing;
    }

    /// <summary>
    /// Opens the recogniser; <paramref name="dictionary"/> gives the pronunciations of the pages' words. Null, with the
    /// reason logged, when the library or the model is missing or the decoder does not start.
    /// </summary>
    public static SpeechRecogniser? Open(PronunciationDictionary dictionary, string modelFolder = DefaultModelFolder)
    {
        string hmm = Path.Combine(modelFolder, "en-us");
        if (!Directory.Exists(hmm))
        {
            Log.Warning("The speech model is missing ({0}); reading aloud is off. It comes with the package pocketsphinx-en-us.", modelFolder);
            return null;
        }

        // The decoder starts with no words of its own; each page adds its words as the page comes. The beams are wide
        // because a page's grammar is small: keeping more paths costs little and keeps an unusual voice from being lost.
        string emptyDictionary = Path.Combine(Path.GetTempPath(), "pageweaver-words-" + Guid.NewGuid().ToString("N") + ".dict");
        string[] args = ["-hmm", hmm, "-dict", emptyDictionary, "-logfn", "/dev/null", "-remove_silence", "no", "-beam", "1e-80", "-wbeam", "1e-60", "-pbeam", "1e-80"];
        var argv = args.Select(Marshal.StringToCoTaskMemUTF8).ToArray();
        try
        {
            File.WriteAllText(emptyDictionary, string.Empty);
            var config = PocketSphinx.ParseConfig(IntPtr.Zero, PocketSphinx.Args(), argv.Length, argv, 1);
            var decoder = config == IntPtr.Zero ? IntPtr.Zero : PocketSphinx.Init(config);
            var checker = decoder == IntPtr.Zero ? IntPtr.Zero : PocketSphinx.Init(config);
            if (checker == IntPtr.Zero)
            {
                Log.Warning("The speech recogniser could not start with the model in {0}; reading aloud is off.", modelFolder);
                if (decoder != IntPtr.Zero)
                {
                    PocketSphinx.Free(decoder);
                }

                return null;
            }

            return new SpeechRecogniser(decoder, config, dictionary, new SecondHearing(checker, GrammarWeight));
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

            File.Delete(emptyDictionary);
        }
    }

    /// <summary>
    /// Listens for the words of page <paramref name="pageNumber"/> from its first word on: <paramref name="pageWords"/>,
    /// normalised and in reading order, each on the line <paramref name="pageLines"/> gives it.
    /// </summary>
    public void StartPage(int pageNumber, IReadOnlyList<string> pageWords, IReadOnlyList<int> pageLines)
    {
        EndUtterance();
        LetWarmUpGo();
        page = pageNumber;
        words = pageWords;
        lines = pageLines;
        place = 0;
        for (int i = 0; i < words.Count; i++)
        {
            AddPlacedWord(words[i], i);
        }
    }

    /// <summary>Stops listening for the page's words; sound given until the next page is let go.</summary>
    public void EndPage()
    {
        EndUtterance();
        LetWarmUpGo();
        page = -1;
        words = [];
    }

    /// <summary>True while a new recogniser keeps the reader's first voice to warm up on, not yet heard for its words.</summary>
    public bool WarmingUp => warmUp is not null && voiceFrom >= 0;

    /// <summary>The word at <paramref name="index"/> was read for the reader (offered): the reader goes on after it.</summary>
    public void PassTo(int index) => place = Math.Max(place, index + 1);

    /// <summary>Takes the next <paramref name="count"/> samples and adds the words settled by them to <paramref name="heard"/>.</summary>
    public void Listen(short[] samples, int count, List<HeardWord> heard)
    {
        if (page < 0)
        {
            samplesHeard += count;
            return;
        }

        if (warmUp is { } kept)
        {
            WarmUp(kept, samples.AsSpan(0, count), heard);
            return;
        }

        if (!inUtterance && !StartUtterance())
        {
            samplesHeard += count;
            return;
        }

        PocketSphinx.ProcessRaw(decoder, samples, (nuint)count, 0, 0);
        utteranceSound.AddRange(samples.AsSpan(0, count));
        samplesHeard += count;
        After(pauses.Hear(samples.AsSpan(0, count)), heard);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        EndUtterance();
        secondHearing.Dispose();
        PocketSphinx.Free(decoder);
        PocketSphinx.FreeConfig(config);
    }

    /// <summary>
    /// While the recogniser is new, the sound is kept until <see cref="WarmUpSeconds"/> of voice (or a pause) have come,
    /// heard <see cref="WarmUpPasses"/> times for nothing so the recogniser's estimate of the voice and the room settles
    /// (it starts from the model's, which may be far from this microphone's), and then heard for its words.
    /// </summary>
    private void WarmUp(List<short> buffer, ReadOnlySpan<short> samples, List<HeardWord> heard)
    {
        buffer.AddRange(samples);
        bool paused = pauses.Hear(samples);
        if (!paused && !pauses.InVoice && voiceFrom < 0 && buffer.Count > SampleRate)
        {
            // No voice yet: only the last second is kept, to lead into the voice when it comes.
            int drop = buffer.Count - SampleRate;
            buffer.RemoveRange(0, drop);
            samplesHeard += drop;
        }

        if (voiceFrom < 0 && pauses.InVoice)
        {
            voiceFrom = buffer.Count - samples.Length;
        }

        if (!paused && (voiceFrom < 0 || buffer.Count - voiceFrom < WarmUpSeconds * SampleRate))
        {
            return;
        }

        var kept = buffer.ToArray();
        warmUp = null;
        int first = words.ToList().FindIndex(w => w.Length > 0);
        for (int pass = 0; pass < WarmUpPasses && StartUtterance(); pass++)
        {
            PocketSphinx.ProcessRaw(decoder, kept, (nuint)kept.Length, 0, 0);
            EndUtterance();
            if (first >= 0)
            {
                secondHearing.HearForNothing(kept, PageGrammar.PlacedWord(words[first], first));
            }
        }

        if (StartUtterance())
        {
            PocketSphinx.ProcessRaw(decoder, kept, (nuint)kept.Length, 0, 0);
            utteranceSound.AddRange(kept);
            samplesHeard += kept.Length;
            After(paused, heard);
        }
        else
        {
            samplesHeard += kept.Length;
        }
    }

    /// <summary>Gives the words settled by the sound just heard; <paramref name="paused"/> says a pause ended the utterance in it.</summary>
    private void After(bool paused, List<HeardWord> heard)
    {
        if (paused)
        {
            // A pause ends the utterance: everything heard in it is settled, and the next one starts afresh from where the reader is.
            Give(Segments(), settledOnly: false, heard);
            EndUtterance();
            return;
        }

        if (pauses.InVoice)
        {
            Give(Segments(), settledOnly: true, heard);
        }
    }

    /// <summary>Sound kept to warm up with is let go when its page ends; the next voice warms up afresh.</summary>
    private void LetWarmUpGo()
    {
        if (warmUp is not null)
        {
            samplesHeard += warmUp.Count;
            warmUp.Clear();
            voiceFrom = -1;
        }
    }

    private void AddPlacedWord(string word, int index)
    {
        string name = PageGrammar.PlacedWord(word, index);
        if (word.Length == 0 || !placedWords.Add(name))
        {
            return;
        }

        var phones = dictionary.Pronunciations(word);
        for (int i = 0; i < phones.Count; i++)
        {
            string variant = i == 0 ? name : name + "(" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
            PocketSphinx.AddWord(decoder, variant, phones[i], 0);
            secondHearing.AddWord(variant, phones[i]);
        }
    }

    /// <summary>Starts an utterance with the page's grammar from where the reader is; false when the grammar cannot be set.</summary>
    private bool StartUtterance()
    {
        if (!GrammarSearch.Use(decoder, SearchName, PageGrammar.Text(words, lines, place), GrammarWeight))
        {
            return false;
        }

        PocketSphinx.StartUtterance(decoder);
        inUtterance = true;
        given = 0;
        utteranceSound.Clear();
        utteranceStart = samplesHeard;
        return true;
    }

    private void EndUtterance()
    {
        if (inUtterance)
        {
            PocketSphinx.EndUtterance(decoder);
            inUtterance = false;
            framesBefore += PocketSphinx.FrameCount(decoder);
        }
    }

    /// <summary>The words of the current hypothesis, with whether something (a word or silence) follows each.</summary>
    private List<(string Word, int Index, int Start, int End, bool Followed)> Segments()
    {
        var segments = new List<(string Word, int Index, int Start, int End, bool Followed)>();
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
            if (PageGrammar.Place(text) is var (word, index))
            {
                segments.Add((word, index, start, end, anyAfter));
            }

            anyAfter = true;
        }

        segments.Reverse();
        return segments;
    }

    private void Give(List<(string Word, int Index, int Start, int End, bool Followed)> segments, bool settledOnly, List<HeardWord> heard)
    {
        // Segment frames are numbered on from the decoder's first utterance, over the frames each utterance made of its
        // sound, which falls a little short of the sound at every utterance's end.
        double offset = ((double)utteranceStart / SampleRate) - (framesBefore * FrameSeconds);
        int settledFrame = framesBefore + (int)((samplesHeard - utteranceStart) / (SampleRate * FrameSeconds)) - (int)(SettleSeconds / FrameSeconds);
        for (; given < segments.Count && (!settledOnly || (segments[given].Followed && segments[given].End <= settledFrame)); given++)
        {
            var (word, index, start, end, _) = segments[given];
            if (IsShort(word) && settledOnly && given + 1 >= segments.Count)
            {
                // A short word waits for the word after it to be heard at all, which its second hearing needs.
                return;
            }

            place = index + 1;
            if (!IsShort(word) || given == 0 || given + 1 >= segments.Count || HeardAgain(segments, given))
            {
                heard.Add(new HeardWord(page, word, offset + (start * FrameSeconds), offset + ((end + 1) * FrameSeconds)));
            }
        }
    }

    /// <summary>A word of so few phones that the recogniser may fit it into its neighbours' sound where none was said.</summary>
    private bool IsShort(string word) => dictionary.Pronunciations(word).Any(p => p.Split(' ').Length <= SecondHearing.ShortWordPhones);

    /// <summary>
    /// Whether the short word of segment <paramref name="at"/> is found again in the sound from the word before it to
    /// the word after it (as far as that has been heard).
    /// </summary>
    private bool HeardAgain(List<(string Word, int Index, int Start, int End, bool Followed)> segments, int at)
    {
        var (before, self, after) = (segments[at - 1], segments[at], segments[at + 1]);
        int from = Math.Max(0, ((before.Start - framesBefore) * SampleRate / 100) - SecondHearing.MarginSamples);
        int to = Math.Min(utteranceSound.Count, ((after.End + 1 - framesBefore) * SampleRate / 100) + SecondHearing.MarginSamples);
        return to <= from || secondHearing.Confirms(
            utteranceSound.GetRange(from, to - from).ToArray(),
            PageGrammar.PlacedWord(before.Word, before.Index),
            PageGrammar.PlacedWord(self.Word, self.Index),
            PageGrammar.PlacedWord(after.Word, after.Index));
    }
}
