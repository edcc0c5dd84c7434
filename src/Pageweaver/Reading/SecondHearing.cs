using System.Runtime.InteropServices;
using System.Text;

namespace Pageweaver.Reading;

/// <summary>
/// A second decoder that hears a short word again, in the stretch of sound from the word before it to the word after
/// it, with the word as likely left out as said. The page's grammar strongly expects the next word, and a word of a
/// phone or two fits into the sound of its neighbours; heard without that expectation, only a word truly said is found
/// again. Used from the recogniser's thread only.
/// </summary>
internal sealed class SecondHearing : IDisposable
{
    /// <summary>The most phones a word may have to be heard again before it is taken as read.</summary>
    public const int ShortWordPhones = 2;

    /// <summary>How much sound on each side of the neighbours is heard with them, in samples (0.15 s).</summary>
    public const int MarginSamples = 2400;

    private const string SearchName = "check";
    private readonly IntPtr decoder;
    private readonly float grammarWeight;

    /// <summary>Takes over <paramref name="decoder"/>, a decoder of its own with the same model and words as the recogniser's.</summary>
    public SecondHearing(IntPtr decoder, float grammarWeight)
    {
        this.decoder = decoder;
        this.grammarWeight = grammarWeight;
    }

    /// <summary>Adds a word (a grammar name with its phones) that may be heard again.</summary>
    public void AddWord(string name, string phones) => PocketSphinx.AddWord(decoder, name, phones, 0);

    /// <summary>
    /// Hears sound for nothing (listening for <paramref name="word"/>, a grammar name), so the decoder's estimate of the
    /// voice and the room follows the recogniser's.
    /// </summary>
    public void HearForNothing(short[] samples, string word)
    {
        if (StartUtterance(Grammar(null, word, null)))
        {
            PocketSphinx.ProcessRaw(decoder, samples, (nuint)samples.Length, 0, 0);
            PocketSphinx.EndUtterance(decoder);
        }
    }

    /// <summary>
    /// True when <paramref name="word"/> (a grammar name) is found again in <paramref name="stretch"/>, heard as
    /// <paramref name="before"/>, the word or nothing, then <paramref name="after"/>. True too when the stretch cannot
    /// be heard, so that a word is never lost to a failed check.
    /// </summary>
    public bool Confirms(short[] stretch, string before, string word, string after)
    {
        if (!StartUtterance(Grammar(before, word, after)))
        {
            return true;
        }

        PocketSphinx.ProcessRaw(decoder, stretch, (nuint)stretch.Length, 0, 1);
        PocketSphinx.EndUtterance(decoder);
        bool heardAny = false;
        for (var seg = PocketSphinx.SegmentIterator(decoder); seg != IntPtr.Zero; seg = PocketSphinx.NextSegment(seg))
        {
            string text = Marshal.PtrToStringUTF8(PocketSphinx.SegmentWord(seg)) ?? string.Empty;
            if (PageGrammar.Place(text) is var (heard, index))
            {
                if (PageGrammar.PlacedWord(heard, index) == word)
                {
                    PocketSphinx.SegmentIteratorFree(seg);
                    return true;
                }

                heardAny = true;
            }
        }

        return !heardAny;
    }

    /// <inheritdoc />
    public void Dispose() => PocketSphinx.Free(decoder);

    /// <summary>The grammar of a second hearing: the word before, the word or nothing at even chances, the word after.</summary>
    private static string Grammar(string? before, string word, string? after)
    {
        var text = new StringBuilder("FSG_BEGIN check\nNUM_STATES 4\nSTART_STATE 0\nFINAL_STATE 3\n");
        PageGrammar.Transition(text, 0, 1, 1, before);
        PageGrammar.Transition(text, 1, 2, 0.5, word);
        PageGrammar.Transition(text, 1, 2, 0.5, null);
        PageGrammar.Transition(text, 2, 3, 1, after);
        text.Append("FSG_END\n");
        return text.ToString();
    }

    private bool StartUtterance(string grammarText) =>
        GrammarSearch.Use(decoder, SearchName, grammarText, grammarWeight) && PocketSphinx.StartUtterance(decoder) >= 0;
}
