/*
 * Checks how a page's scene manager reacts to its start and to taps: dealing timings to words,
 * starting and stopping auto play, letting input through or refusing it, and playing sounds. Book
 * builds a page with the words "the cat" and two pictures, and the tests then change the public
 * switches on session.SceneManager before tapping. What happened is read from session.Touches,
 * from the stanza manager's IsAutoPlaying and from the words' own fields.
 */
using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;
using Pageweaver.TestSupport;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Interaction;

public sealed class SceneManagerTests
{
    /// <summary>
    /// Times are in milliseconds here and become seconds on the words. The two starWord spellings
    /// differ only in case, and just "Yes" is expected to set the star.
    /// </summary>
    private const string Timings = """[{"start": 250, "end": 800, "starWord": "Yes"}, {"start": 900, "end": 1300, "starWord": "yes"}]""";

    // A page with two words at the top of the canvas and two pictures, one of them draggable, lower down.
    private static FixtureBook Book(string? timestamps = Timings, int pages = 1) => new FixtureBook(Document(
        Enumerable.Range(0, pages).Select(_ => Page(
            texts: ["the cat"],
            graphics: [Graphic("Cat", "box", x: -3, y: -2), Graphic("Ball", "box", x: 3, y: -2, extra: ", \"draggable\": true")],
            timestamps: timestamps)).ToArray(),
        textStartY: 300)).Picture("box");

    private static GStanzaManager StanzaManager(ReaderSession session) => session.Object("Canvas").GetComponent<GStanzaManager>()!;

    /// <summary>
    /// The first entry goes to "the": 250 and 800 become 0.25 and 0.8, and the play time is their
    /// difference, 0.55. The second goes to "cat".
    /// </summary>
    [Fact]
    public void The_page_start_deals_the_timings_to_the_words_in_order()
    {
        using var session = new ReaderSession(Book());

        var the = session.Object("Text_the").GetComponent<GTinkerText>()!;
        var cat = session.Object("Text_cat").GetComponent<GTinkerText>()!;
        Assert.Equal((0.25f, 0.8f, true), (the.startTime, the.GetEndTime(), the.star));
        Assert.Equal(0.55f, the.playTime, 5);
        Assert.Equal((0.9f, 1.3f, false), (cat.GetStartTime(), cat.GetEndTime(), cat.star));
    }

    [Fact]
    public void Auto_narration_starts_once_when_the_scene_is_reported_loaded_and_the_second_page_start_is_harmless()
    {
        // Left unopened so that the test can load the scene itself and look at the state before
        // any frame has run.
        using var session = new ReaderSession(Book(), autoNarrate: true, open: false);
        session.World.Scenes.LoadScene(Scenes.BookScene.Name);

        // The scene-loaded report ran the page start before the scene manager's own first-enable step.
        Assert.True(StanzaManager(session).IsAutoPlaying());
        Assert.Equal(0.25f, session.Object("Text_the").GetComponent<GTinkerText>()!.startTime);

        // This step brings the second page start, which must neither stop the narration nor alter
        // the timings already dealt.
        session.Step();
        Assert.True(StanzaManager(session).IsAutoPlaying());
        Assert.Equal(0.25f, session.Object("Text_the").GetComponent<GTinkerText>()!.startTime);
    }

    [Theory]
    [InlineData(false, "[]", false)]
    [InlineData(true, "[]", true)]
    [InlineData(true, null, true)]
    public void Pages_narrate_themselves_only_with_the_switch_on_even_without_timings(bool autoNarrate, string? timestamps, bool playing)
    {
        // A null row is turned into the text "null", so the document holds a JSON null instead of
        // falling back on anything else. Without timings the words keep a start time of 0, yet
        // auto play still follows the switch.
        using var session = new ReaderSession(Book(timestamps ?? "null"), autoNarrate: autoNarrate);

        Assert.Equal(playing, StanzaManager(session).IsAutoPlaying());
        Assert.Equal(0f, session.Object("Text_the").GetComponent<GTinkerText>()!.startTime);
    }

    [Fact]
    public void A_page_change_cancels_auto_play()
    {
        using var session = new ReaderSession(Book(pages: 2), autoNarrate: true);

        session.Loader.LoadNextPage();

        // Read without a step in between, so the cancelling has to happen within LoadNextPage
        // itself.
        Assert.False(StanzaManager(session).IsAutoPlaying());
    }

    [Fact]
    public void With_the_defaults_a_word_tap_stops_auto_play_and_a_graphic_tap_leaves_it_running()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);
        var stanzaManager = StanzaManager(session);

        // The graphic has to be tapped first, since the word tap ends the narration. Both names
        // appear in Touches, so the tap that interrupts is also handled and not merely used up.
        session.Tap("Cat");
        Assert.True(stanzaManager.IsAutoPlaying());

        session.Tap("Text_cat");
        Assert.False(stanzaManager.IsAutoPlaying());
        Assert.Equal(["Graphic_Cat", "Text_cat"], session.Touches);
    }

    [Fact]
    public void A_word_tap_that_does_not_interrupt_is_handled_while_the_narration_goes_on()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);
        // Only the interruption is switched off; input itself remains allowed, so the word still
        // reports its touch.
        session.SceneManager!.inputInterruptsAutoplay = false;

        session.Tap("Text_the");

        Assert.True(StanzaManager(session).IsAutoPlaying());
        Assert.Equal("Text_the", session.Touches[^1]);
    }

    /// <summary>
    /// Tries every route a reader has, a word tap, a graphic tap and a drag of the draggable ball,
    /// and expects no touch and no movement while the narration keeps running.
    /// </summary>
    [Fact]
    public void Input_refused_during_auto_play_ignores_taps_and_drags_until_the_page_changes()
    {
        using var session = new ReaderSession(Book(pages: 2), autoNarrate: true);
        var manager = session.SceneManager!;
        manager.inputAllowedDuringAutoplay = false;
        var ball = session.Object("Ball");
        var start = ball.Transform.Position;

        Assert.False(manager.IsInputAllowed());
        session.Tap("Text_the");
        session.Tap("Cat");
        session.Host.Input.Press(session.ScreenPointOf(ball));
        session.Step();
        session.Host.Input.Move(ReaderSession.ScreenAt(2, -1));
        session.Step(2);
        session.Host.Input.Release();
        session.Step();

        Assert.Empty(session.Touches);
        Assert.Equal(start, ball.Transform.Position);
        Assert.True(StanzaManager(session).IsAutoPlaying());

        // Ending auto play reopens the gate although inputAllowedDuringAutoplay is still false,
        // because the refusal holds only while narration runs.
        StanzaManager(session).CancelAutoPlay();
        Assert.True(manager.IsInputAllowed());
    }

    /// <summary>
    /// Word taps are routed through the stanza manager and graphic taps are not, so removing it
    /// silences the first and leaves the second.
    /// </summary>
    [Fact]
    public void Without_a_stanza_manager_word_taps_are_dropped_and_graphics_still_work()
    {
        using var session = new ReaderSession(Book());
        session.SceneManager!.stanzaManager = null;

        session.Tap("Text_the");
        session.Tap("Cat");

        Assert.Equal(["Graphic_Cat"], session.Touches);
    }

    [Fact]
    public void A_word_tap_goes_to_its_stanza_only_when_the_stanza_belongs_to_the_page()
    {
        using var session = new ReaderSession(Book());
        var word = session.Object("Text_the").GetComponent<GTinkerText>()!;
        var stanzaManager = StanzaManager(session);

        // The word keeps its own reference to its stanza; only the manager's list is emptied. The
        // tap must therefore be judged by that list, and putting the same stanza back makes the
        // word answer again.
        stanzaManager.stanzas!.Clear();
        session.Tap("Text_the");
        Assert.DoesNotContain("Text_the", session.Touches);

        stanzaManager.stanzas.Add(word.stanza!);
        session.Tap("Text_the");
        Assert.Equal("Text_the", session.Touches[^1]);
    }

    /// <summary>
    /// Four combinations of two conditions: permission matters only while auto play runs, so the
    /// gate is shut in the last row alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void The_input_gate_closes_only_when_input_is_refused_during_a_running_auto_play(bool allowed, bool playing, bool open)
    {
        using var session = new ReaderSession(Book());
        var manager = session.SceneManager!;
        manager.inputAllowedDuringAutoplay = allowed;
        if (playing)
        {
            // Starts playback directly from the first word of the first stanza, since this session
            // was opened without auto narration.
            StanzaManager(session).RequestAutoPlay(StanzaManager(session).stanzas![0], StanzaManager(session).stanzas![0].tinkerTexts[0]);
        }

        Assert.Equal(open, manager.IsInputAllowed());
    }

    [Fact]
    public void Taps_on_objects_that_are_neither_words_nor_graphics_are_ignored()
    {
        using var session = new ReaderSession(Book());
        var stone = new SceneObject("Stone");
        // The collider lets the pointer find the stone. Without it the tap would reach nothing and
        // the case of an unknown kind of object would go untested.
        stone.AddComponent<Platform.Physics2D.BoxCollider2D>().Size = new Vector2(1, 1);
        stone.Transform.Position = new Vector3(0, -4, 0);

        session.Tap(stone);

        Assert.Empty(session.Touches);
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// Stepping the routines by hand shows that they finish without yielding once, so starting them
    /// costs no waiting.
    /// </summary>
    [Fact]
    public void The_hint_routines_end_at_their_first_step()
    {
        using var session = new ReaderSession(Book());
        var manager = session.SceneManager!;

        Assert.False(manager.StartHintManager().MoveNext());
        Assert.False(manager.PlayHintAnimation().MoveNext());
    }

    [Fact]
    public void A_graphics_paired_tap_sounds_its_first_paired_word_only()
    {
        using var session = new ReaderSession(Book());
        var cat = session.Object("Cat").GetComponent<GTinkerGraphic>()!;
        var the = Sounding(session.Object("Text_the"));
        var word = Sounding(session.Object("Text_cat"));
        // The ball is paired first but is no word, so it has to be skipped. Of the two words "cat"
        // is paired before "the", which makes pairing order, not page order, decide which one
        // sounds.
        cat.AddPairedObject(session.Object("Ball"));
        cat.AddPairedObject(word.SceneObject);
        cat.AddPairedObject(the.SceneObject);

        cat.OnPairedMouseDown(cat);

        Assert.True(word.IsPlaying);
        Assert.False(the.IsPlaying);
    }

    /// <summary>
    /// Turning sounds off silences the word only; its touch is reported in both rows.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_tapped_word_plays_its_own_sound_unless_the_page_turns_sounds_off(bool disableSounds, bool playing)
    {
        using var session = new ReaderSession(Book());
        session.SceneManager!.disableSounds = disableSounds;
        var sound = Sounding(session.Object("Text_the"));

        session.Tap("Text_the");

        Assert.Equal(playing, sound.IsPlaying);
        Assert.Equal("Text_the", session.Touches[^1]);
    }

    // Words get their own clips with the page's narration; here a word's source is given one directly.
    private static Platform.Audio.AudioSource Sounding(SceneObject word)
    {
        // Reuses a source the word already has, so that the one checked is the one the word plays.
        // The clip holds 44100 samples at 44100 a second, one second of silence, long enough to be
        // still playing when the test looks.
        var source = word.GetComponent<Platform.Audio.AudioSource>() ?? word.AddComponent<Platform.Audio.AudioSource>();
        source.Clip = Platform.Assets.AudioClip.Decode("tone", TestWav.Encode(new short[44100], 1, 44100));
        return source;
    }
}
