/*
 * Tests the colouring page run by CrayonColorManager, where a tap on a colour word or crayon shows
 * that colour's controls and hides the others'. Book builds the page from a list of control names,
 * and Shown reduces the controls' active states to one colour or null. The tests open a session,
 * tap objects by name and compare Shown, the touch log and the errors. The order of the control
 * names matters, since only the first two of a colour are switched.
 */
using Pageweaver.Interaction;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.TestSupport;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Interaction;

public sealed class CrayonColorManagerTests
{
    private static readonly string[] Colours = ["blue", "green", "yellow", "red"];

    // The colouring page: colour words above; two controls of each colour (and a third blue) and the crayons below.
    private static readonly string[] Controls =
    [
        "balloon_bluecontrol", "fish_bluecontrol", "kite_bluecontrol",
        "balloon_greencontrol", "fish_greencontrol",
        "balloon_yellowcontrol", "fish_yellowcontrol",
        "balloon_redcontrol", "fish_redcontrol",
    ];

    private static FixtureBook Book(string[]? controls = null)
    {
        // Controls stand in a row at y -4, 1.5 apart: the ninth is at -8 + 8 * 1.5 = 4. The
        // crayons lie higher, at y -1.5, so a tap on one does not land on a control.
        var graphics = (controls ?? Controls).Select((name, i) => Graphic(name, "box", x: -8 + (i * 1.5f), y: -4)).ToList();
        graphics.Add(Graphic("BlueCrayon", "box", x: -4, y: -1.5f));
        graphics.Add(Graphic("RedCrayon", "box", x: 4, y: -1.5f));
        // Words keep their punctuation in their object names, which is why the tests tap
        // "Text_blue." and "Text_Red,".
        return new FixtureBook(Document(
            [Page(script: "CrayonColorManager", texts: ["blue. njano nyekundu red", "green, Red,"], graphics: [.. graphics])],
            textStartY: 300)).Picture("box");
    }

    /// <summary>The colour whose first two controls show, with every other colour's first two hidden; null for any other state.</summary>
    private static string? Shown(ReaderSession session, string[]? controls = null)
    {
        string? shown = null;
        foreach (var colour in Colours)
        {
            // Distinct folds the two states into one list: [true] when all show, [false] when all
            // are hidden, both values when they disagree, and empty when the colour has no
            // controls.
            var states = (controls ?? Controls).Where(c => c.EndsWith("_" + colour + "control", StringComparison.Ordinal)).Take(2)
                .Select(c => session.Object(c).ActiveSelf).Distinct().ToList();
            if (states is [true])
            {
                // A second colour that shows makes the state ambiguous, so the answer is null and
                // not the first one found.
                if (shown is not null)
                {
                    return null;
                }

                shown = colour;
            }
            else if (states is not [false] and not [])
            {
                // Reached only when a colour's two controls disagree; a colour without controls
                // counts as hidden.
                return null;
            }
        }

        return shown;
    }

    [Fact]
    public void The_page_opens_red_and_a_third_control_of_a_colour_is_left_as_it_is()
    {
        using var session = new ReaderSession(Book());

        Assert.IsType<CrayonColorManager>(session.SceneManager);
        Assert.Equal("red", Shown(session));
        // The third blue control still shows although blue is hidden, so it was not switched.
        Assert.True(session.Object("kite_bluecontrol").ActiveSelf);
    }

    [Theory]
    [InlineData("Text_blue.", "blue", "Text_blue.")]
    [InlineData("Text_green,", "green", "Text_green,")]
    [InlineData("Text_nyekundu", "red", "Text_nyekundu")]
    [InlineData("Text_Red,", "red", "Text_Red,")]
    [InlineData("RedCrayon", "red", "Graphic_RedCrayon")]
    [InlineData("Text_njano", "blue", "Text_njano")]
    [InlineData("Text_red", "blue", "Text_red")]
    public void A_tap_shows_the_colour_its_exact_name_selects_and_is_then_handled_as_any_tap(string tapped, string shown, string touch)
    {
        using var session = new ReaderSession(Book());
        // The page opens red, so it is set to blue first; otherwise a tap that selects red could
        // not be told from one that does nothing.
        session.Tap("BlueCrayon");
        Assert.Equal("blue", Shown(session));

        session.Tap(tapped);

        Assert.Equal(shown, Shown(session));
        Assert.Equal(touch, session.Touches[^1]);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Tapping_blue_then_plays_the_word()
    {
        using var session = new ReaderSession(Book());
        var word = session.Object("Text_blue.");
        var voice = word.AddComponent<AudioSource>();
        // The samples make one second of silence, long enough for the voice to be still playing
        // when it is checked.
        voice.Clip = AudioClip.Decode("blue", TestWav.Encode(new short[22050], 1, 22050));

        session.Tap(word);

        Assert.Equal("blue", Shown(session));
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void The_colour_switches_even_when_the_input_gate_refuses_the_tap()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);
        session.SceneManager!.inputAllowedDuringAutoplay = false;
        // Confirms that the gate is really closed before the tap, or the empty touch list below
        // would prove little.
        Assert.False(session.SceneManager.IsInputAllowed());

        session.Tap("Text_green,");

        Assert.Equal("green", Shown(session));
        Assert.Empty(session.Touches);
    }

    [Fact]
    public void A_colour_with_fewer_than_two_controls_switches_those_it_has()
    {
        // Blue and yellow have one control each, red has two and green none, so the short and the
        // empty case are both covered.
        string[] controls = ["balloon_bluecontrol", "balloon_redcontrol", "fish_redcontrol", "balloon_yellowcontrol"];
        using var session = new ReaderSession(Book(controls));
        Assert.Equal("red", Shown(session, controls));

        session.Tap("BlueCrayon");

        Assert.Equal("blue", Shown(session, controls));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Controls_are_found_by_case_sensitive_name_and_the_first_colour_named_wins()
    {
        // Were case ignored, "kite_BlueControl" would be among the first two blue controls and be
        // hidden, leaving "fish_bluecontrol" showing.
        string[] controls = ["kite_BlueControl", "balloon_bluecontrol", "fish_bluecontrol", "x_redcontrol_bluecontrol", "balloon_redcontrol"];
        using var session = new ReaderSession(Book(controls));

        // The page start hides the first two blue controls (the third found is the one that names red too) and shows red.
        Assert.False(session.Object("balloon_bluecontrol").ActiveSelf);
        Assert.False(session.Object("fish_bluecontrol").ActiveSelf);
        Assert.True(session.Object("kite_BlueControl").ActiveSelf);

        session.Tap("RedCrayon");
        Assert.True(session.Object("x_redcontrol_bluecontrol").ActiveSelf);
        session.Tap("BlueCrayon");
        // The control that names both colours counts as blue, although red stands earlier in its
        // name. Were it red, this tap would hide it along with "balloon_redcontrol"; as the third
        // blue one it is left alone.
        Assert.True(session.Object("x_redcontrol_bluecontrol").ActiveSelf);
        Assert.False(session.Object("balloon_redcontrol").ActiveSelf);
    }
}
