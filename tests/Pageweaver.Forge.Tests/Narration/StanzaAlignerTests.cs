using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Narration;

public class StanzaAlignerTests
{
    private static readonly Func<string, int> Letters = word => word.Length;

    public static TheoryData<string, int[][], int[], (int, int)[]> Cases => new()
    {
        // One event per word: the synthesiser's stretches as they are.
        { "The cat sat.", [[0, 0, 200], [4, 200, 500], [8, 500, 900]], [], [(0, 200), (200, 500), (500, 900)] },
        // "on the" spoken as one unit: "the" starts at the phoneme where, counted by the words' phonemes, it begins.
        { "on the sea", [[0, 100, 400], [7, 400, 700]], [100, 160, 250, 320, 400], [(100, 250), (250, 400), (400, 700)] },
        // A word the synthesiser splits in two keeps both stretches.
        { "ten-year-old dog", [[0, 0, 150], [4, 150, 300], [13, 300, 500]], [], [(0, 300), (300, 500)] },
        // A dash is not spoken: it gets an empty stretch where the word before ends.
        { "here \u2014 now", [[0, 0, 300], [7, 450, 700]], [0, 100, 450], [(0, 300), (300, 300), (450, 700)] },
        // Three words in one unit with no phoneme events: divided by time in proportion.
        { "a b c", [[0, 0, 300]], [], [(0, 100), (100, 200), (200, 300)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Printed_words_get_their_stretches(string text, int[][] events, int[] sounds, (int, int)[] expected)
    {
        var utterance = new SpokenUtterance(new PcmClip([], 22050), events.Select(e => new SpokenWord(e[0], e[1], e[2])).ToArray(), sounds);

        Assert.Equal(expected, StanzaAligner.Align(text.Split(' '), utterance, Letters));
    }
}
