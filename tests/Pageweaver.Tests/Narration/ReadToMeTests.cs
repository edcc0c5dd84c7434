/*
 * Checks the button that reads the page aloud: a tap starts the narration at the first word, a tap
 * during the reading stops it, and the sprite and label follow the reading state and the chosen
 * language. The tests tap through a ReaderSession and look at the results on the canvas, which
 * carries both the GStanzaManager and the narration's AudioSource.
 */
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Shelf;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Narration;

public sealed class ReadToMeTests
{
    // "the cat" then "sat"; the narration has a 0.3 s lead-in, its last word ends at 2.1 s and its clip at 3 s.
    private const string Timings = """
        [{"start": 300, "end": 800, "audio": "the"}, {"start": 900, "end": 1300, "audio": "cat"}, {"start": 1500, "end": 2100, "audio": "sat"}]
        """;

    /// <summary>
    /// Two identical pages share one narration clip and its timings, which are in milliseconds,
    /// while the clip lengths here are in seconds.
    /// </summary>
    private static FixtureBook Book() => new FixtureBook(Document(
        [Page(texts: ["the cat", "sat"], timestamps: Timings, audioFile: "narration"), Page(texts: ["the cat", "sat"], timestamps: Timings, audioFile: "narration")],
        textStartY: 300)).Clip("narration", 3f).Clip("the", 0.5f).Clip("cat", 0.5f).Clip("sat", 0.5f);

    private static AudioSource Narration(ReaderSession session) => session.Object("Canvas").GetComponent<AudioSource>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_reads_the_page_from_its_first_word_whatever_the_shelf_switch_says_and_a_second_tap_stops_it(bool autoNarrate)
    {
        using var session = new ReaderSession(Book(), autoNarrate: autoNarrate);
        var manager = session.Object("Canvas").GetComponent<GStanzaManager>()!;
        // With the switch on, the page starts by itself, so its reading must be over before the
        // tap; otherwise the tap would stop it. 3.2 s outlasts the 3 s clip.
        if (autoNarrate)
        {
            // The page read itself to its end; the button reads it again.
            session.Host.StepSeconds(3.2f);
            Assert.False(manager.IsReading());
        }

        Assert.False(Narration(session).IsPlaying);
        session.Tap(ReadToMeButton.ObjectName);

        Assert.True(manager.IsReading());
        Assert.True(Narration(session).IsPlaying);
        // Playback starts at the first word's 0.3 s, not at zero, so the lead-in is skipped.
        Assert.InRange(Narration(session).Time, 0.3f, 0.4f);
        // From 0.3 to 0.4 s, another 0.65 s leads to 0.95 to 1.05 s, inside "cat" (0.9 to 1.3 s).
        session.Host.StepSeconds(0.65f);
        Assert.True(Pageweaver.Performance.TweenSystem.IsTweening(session.Object("Text_cat")), "the words light as the page is read");

        session.Tap(ReadToMeButton.ObjectName);
        Assert.False(manager.IsReading());
        Assert.False(Narration(session).IsPlaying);
        // The same button is recorded under the label for what the tap did, so the two taps leave
        // different entries.
        Assert.Equal([ReadToMeButton.ReadLabel, ReadToMeButton.StopLabel], session.Touches);
    }

    [Fact]
    public void The_button_shows_stop_while_the_page_is_read_and_the_speaker_again_once_its_last_word_has_passed()
    {
        using var session = new ReaderSession(Book(), autoNarrate: false);
        var image = session.Object(ReadToMeButton.ObjectName).GetComponent<Image>()!;
        // Sprites are compared by reference, so this relies on the resources giving the same
        // instance for the same name.
        Assert.Same(session.World.Resources.Load<Pageweaver.Platform.Assets.Sprite>(ReadToMeButton.ReadSprite), image.Sprite);

        session.Tap(ReadToMeButton.ObjectName);
        // The sprite is checked a frame after the tap, which gives the button time to follow the
        // reading state.
        session.Step();
        Assert.Same(session.World.Resources.Load<Pageweaver.Platform.Assets.Sprite>(ReadToMeButton.StopSprite), image.Sprite);

        session.Host.StepSeconds(3.2f);
        session.Step();
        Assert.Same(session.World.Resources.Load<Pageweaver.Platform.Assets.Sprite>(ReadToMeButton.ReadSprite), image.Sprite);
    }

    [Theory]
    [InlineData(ReaderLanguage.English, "Read to me")]
    [InlineData(ReaderLanguage.Swahili, "Nisomee")]
    public void The_label_under_the_button_is_in_the_language_the_book_was_chosen_in(ReaderLanguage language, string label)
    {
        using var session = new ReaderSession(Book(), autoNarrate: false, open: false);
        // The language is static and must be set before the session opens, which is why the
        // session is created unopened.
        ShelfManager.SelectedBookLanguage = language;
        session.Open();
        Assert.Equal(label, session.Object(ReadToMeButton.LabelName).GetComponent<WordText>()!.Text);
    }
}
