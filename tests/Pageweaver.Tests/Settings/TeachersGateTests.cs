/*
 * Checks the sums that guard the settings page, first as plain generated values and then through a
 * shelf session in which the gate is opened by a hold and answered by taps. Hold brings up the
 * gate, and RightChoice turns a sum into the index of the button to tap. A test must read the
 * gate's question again after each right answer, since the next sum replaces it.
 */
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Settings;
using Pageweaver.Shelf;
using Pageweaver.Tests.Shelf;

namespace Pageweaver.Tests.Settings;

public sealed class TeachersGateTests
{
    private static TeachersGate Gate(ShelfSession shelf) => shelf.World.FindObjectOfType<TeachersGate>()!;

    private static ShelfSettingsPage Page(ShelfSession shelf) => shelf.World.FindObjectOfType<ShelfSettingsPage>()!;

    /// <summary>
    /// Presses, waits the full hold time and lets go, leaving the gate open with its first sum. The
    /// step after the press lets the touch register before the time is counted.
    /// </summary>
    private static void Hold(ShelfSession shelf)
    {
        shelf.Host.Input.Press(ShelfSession.ScreenPointOf(shelf.World.FindObjectOfType<SettingsHoldButton>()!.SceneObject));
        shelf.Step();
        shelf.Host.StepSeconds(SettingsHoldButton.DefaultHoldSeconds);
        shelf.Host.Input.Release();
        shelf.Step();
    }

    /// <summary>
    /// Choices and buttons share their order, so the answer's index among the choices is also the
    /// index of its button.
    /// </summary>
    private static int RightChoice(TeachersSum sum) => sum.Choices.ToList().IndexOf(sum.Answer);

    [Fact]
    public void Every_sum_adds_two_numbers_from_3_to_9_and_shows_its_answer_among_four_different_choices_at_any_place()
    {
        // The fixed seed gives the same 400 sums on each run, so a failure can be repeated.
        var random = new RandomSource(7);
        var places = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            var sum = TeachersSum.New(random);
            Assert.InRange(sum.A, 3, 9);
            Assert.InRange(sum.B, 3, 9);
            Assert.Equal(4, sum.Choices.Distinct().Count());
            Assert.Single(sum.Choices, c => c == sum.A + sum.B);
            // Wrong choices stay within 4 of the answer: the smallest sum, 3 + 3 = 6, allows 2 to
            // 10, and the largest, 9 + 9 = 18, allows 14 to 22.
            Assert.All(sum.Choices, c => Assert.InRange(c, Math.Max(1, sum.Answer - 4), sum.Answer + 4));
            places.Add(RightChoice(sum));
        }

        // Over all the sums the answer must have stood at each of the four places, so its position
        // gives nothing away.
        Assert.Equal(4, places.Count);
    }

    [Theory]
    [InlineData(ReaderLanguage.English, "For teachers: what is {0} + {1}?")]
    [InlineData(ReaderLanguage.Swahili, "Kwa walimu: {0} + {1} ni ngapi?")]
    public void The_gate_asks_its_sum_in_the_language_chosen_on_the_shelf_and_the_page_opens_in_it_too(ReaderLanguage language, string question)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary, storedLanguage: language);
        Hold(shelf);
        var gate = Gate(shelf);
        var sum = gate.Question!;

        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, question, sum.A, sum.B), gate.m_question!.Text);
        Assert.Equal(sum.Choices.Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)), gate.m_choices!.Select(b => b.SceneObject.GetComponentInChildren<WordText>()!.Text));

        shelf.Tap(gate.m_choices![RightChoice(sum)]);
        // One right answer is not enough: the gate stays open and puts a new sum, and the second
        // right answer opens the page.
        Assert.True(gate.IsOpen);
        Assert.NotSame(sum, gate.Question);
        shelf.Tap(gate.m_choices![RightChoice(gate.Question!)]);

        Assert.True(Page(shelf).IsOpen);
        var phrases = ReaderPhrases.For(language);
        Assert.Equal(phrases.SettingsTitle, shelf.World.Find("SettingsTitle")!.GetComponent<WordText>()!.Text);
        Assert.Equal(phrases.ChildReadsAloud, shelf.World.Find("ReadingModeLabel")!.GetComponent<WordText>()!.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_wrong_number_at_either_sum_shuts_the_gate_records_it_and_opens_nothing(int rightFirst)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        Hold(shelf);
        var gate = Gate(shelf);
        if (rightFirst == 1)
        {
            shelf.Tap(gate.m_choices![RightChoice(gate.Question!)]);
        }

        // Taps the button after the right one, wrapping from the last to the first: a right answer
        // at 3 gives (3 + 1) % 4 = 0. As the four choices differ, this is a wrong number.
        shelf.Tap(gate.m_choices![(RightChoice(gate.Question!) + 1) % 4]);

        Assert.False(gate.IsOpen);
        Assert.False(Page(shelf).IsOpen);
        // The list holds the wrong label alone, so in the second case the right first answer was
        // not reported. The label is read by position, as the event's third parameter.
        Assert.Equal([TeachersGate.WrongLabel], shelf.Analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").Select(e => e.Parameters[2].StringValue));
    }

    [Fact]
    public void The_close_button_shuts_the_gate_and_the_shelf_behind_it_takes_no_taps_while_it_is_shown()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        Hold(shelf);

        shelf.TapCover(0);
        Assert.Empty(shelf.Launches);
        shelf.Tap(Gate(shelf).m_closeButton!);

        Assert.False(Gate(shelf).IsOpen);
        Assert.False(Page(shelf).IsOpen);
        // The same tap now launches the book, so it was the open gate that held the first one
        // back.
        shelf.TapCover(0);
        Assert.Single(shelf.Launches);
    }
}
