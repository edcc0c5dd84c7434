/*
 * Checks the reading-aloud mode from the sound coming in to what the child sees and the events
 * sent. Most tests write a WAV with a synthetic voice, open a sample book in a ReadingSession that
 * plays it in place of the microphone, step the clock, and then look at word outcomes, event
 * labels and the status text. The silences written between the spoken parts are what make a reader
 * stall or keep going. The last tests cover the cases where the mode does not listen and the book
 * must narrate by itself.
 */
using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Reading;
using Pageweaver.Robustness;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Reading;

public sealed class ReadingAloudTests : IDisposable
{
    /// <summary>
    /// Sixteen words in four sentences; the word positions used in the tests count from zero, so
    /// "cat." is 3 and "Her" is 4.
    /// </summary>
    private const string Page0 = "This is my cat. Her name is Cat. This is my dog. His name is Dog.";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-reading-" + Guid.NewGuid().ToString("N"));

    public ReadingAloudTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each part is a text and the seconds of silence after it. Tests use one recording each, as
    /// the file name is fixed.
    /// </summary>
    private string Recording(params (string Text, double SilenceAfter)[] parts)
    {
        string wav = Path.Combine(folder, "reading.wav");
        StandInVoice.Write(wav, parts);
        return wav;
    }

    /// <summary>A recording by one of the voices built from a real speaker's recordings (flite's slt), which reads words alone as a person would.</summary>
    private string SpeakerRecording(params (string Text, double SilenceAfter)[] parts)
    {
        string wav = Path.Combine(folder, "speaker.wav");
        StandInVoice.Write(wav, ReadingVoice.Parse("flite:slt")!, parts);
        return wav;
    }

    private static string Status(ReadingSession reading) => reading.Session.Object(ReadingMode.StatusObjectName).GetComponent<WordText>()!.Text;

    [Fact]
    public void Words_light_in_page_order_as_they_are_read_and_the_narration_waits()
    {
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, Recording((string.Empty, 0.5), (Page0, 1)));
        var words = reading.PageWords;
        // Gets one entry for each frame in which words were newly read, not one for each word.
        var litWhenRead = new List<bool>();
        var read = new List<int>();
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            // Stepping one frame at a time shows when each word was read; a single step of eight
            // seconds would show only the final outcomes.
            reading.Session.Step();
            // Words found in the same frame are listed by position, so this list proves order only
            // between frames. The comparison with the event labels below covers the order within a
            // frame.
            var heard = Enumerable.Range(0, words.Count).Where(i => reading.Mode.Outcomes[i] == WordOutcome.Read && !read.Contains(i)).ToList();
            read.AddRange(heard);

            // One word is lit at a time: of the words taken as read in one frame, the last is the one lit.
            if (heard.Count > 0)
            {
                litWhenRead.Add(TweenSystem.IsTweening(words[heard[^1]].SceneObject));
            }
        }

        // The recogniser may miss some of the sixteen words, so twelve are enough.
        Assert.True(read.Count >= 12, "words read: " + string.Join(" ", reading.Labels("Reading_Word_Read")));
        Assert.Equal(read.Order(), read);
        Assert.Equal(read.Select(i => words[i].SceneObject.Name), reading.Labels("Reading_Word_Read"));
        Assert.All(litWhenRead, Assert.True);
        // The session is opened with automatic narration on, so it is the listening mode that
        // holds the narration back.
        Assert.False(reading.Session.Loader.stanzaManager!.IsAutoPlaying());
        Assert.Equal(string.Empty, Status(reading));

        // The page's totals are sent when the page is left, so the tap has to come before the
        // event is looked for.
        reading.Session.Tap(reading.Session.RightArrow);
        var page = Assert.Single(reading.Session.Analytics.Events, e => e.Name == "Reading_Page");
        Assert.Equal(read.Count, page.Parameters.First(p => p.Name == "WORDS_READ").IntegerValue);
        Assert.Equal(0, page.Parameters.First(p => p.Name == "SECTION_ID").IntegerValue);
        // The exact pace depends on the synthetic voice, so only a broad range is required.
        Assert.InRange(page.Parameters.First(p => p.Name == "WORDS_CORRECT_PER_MINUTE").DoubleValue, 60, 400);
    }

    [Fact]
    public void A_reader_who_begins_a_moment_after_the_page_and_never_stalls_is_offered_nothing()
    {
        // A new recogniser hears the first words late, after warming up on them: that wait is not the reader's stall.
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, Recording((string.Empty, 2), (Page0, 1)));
        reading.Session.Step(60 * 8);

        Assert.Empty(reading.Labels("Reading_Word_Offered"));
        // The first word must be read too: a late start may not cost the reader the words spoken
        // at the beginning.
        Assert.Equal("Text_This", reading.Labels("Reading_Word_Read")[0]);
    }

    [Fact]
    public void A_word_stalled_on_is_offered_its_sound_plays_and_it_lights()
    {
        // The six seconds of silence after "my" are the stall, and the word expected next is the
        // fourth, at position 3.
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, Recording((string.Empty, 0.5), ("This is my", 6)));
        var cat = reading.PageWords[3];
        // Stops on the frame in which the offer appears, with six seconds as the limit, so that
        // the word's sound and its lighting are still running when they are checked below.
        Assert.True(reading.Session.Host.StepUntil(() => reading.Labels("Reading_Word_Offered").Count > 0, 60 * 6));

        Assert.Equal([cat.SceneObject.Name], reading.Labels("Reading_Word_Offered"));
        Assert.True(cat.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(TweenSystem.IsTweening(cat.SceneObject));
        Assert.Equal(["Text_This", "Text_is", "Text_my"], reading.Labels("Reading_Word_Read"));
    }

    [Fact]
    public void A_child_reading_word_by_word_with_gaps_of_two_seconds_and_more_is_offered_none_of_the_words_read()
    {
        var said = "This is my cat. Her name is Cat.".Split(' ');
        var parts = new List<(string Text, double SilenceAfter)> { (string.Empty, 0.5) };
        // The gaps alternate between 2.0 and 2.6 seconds: word 0 is followed by 2.0, word 1 by
        // 2.6, word 2 by 2.0 again.
        parts.AddRange(said.Select((word, i) => (word, 2.0 + (i % 2 * 0.6))));
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, SpeakerRecording([.. parts]));
        // The gaps and the opening silence add up to 18.9 seconds, which leaves about five for the
        // eight words themselves.
        reading.Session.Step(60 * 24);

        // Only the words spoken are judged. The page goes on after them, and the silence at the
        // end may rightly bring an offer of the next word.
        var outcomes = reading.Mode.Outcomes.Take(said.Length).ToList();
        Assert.DoesNotContain(WordOutcome.Offered, outcomes);
        // One word may be missed. On failure the message shows one character for each word, picked
        // from ".ROS" by the number of its outcome.
        Assert.True(outcomes.Count(o => o == WordOutcome.Read) >= said.Length - 1, string.Concat(outcomes.Select(o => ".ROS"[(int)o])));
    }

    [Fact]
    public void An_offered_word_said_again_is_progress_and_the_words_after_it_are_not_offered()
    {
        using var reading = new ReadingSession(
            "CatAndDog_EN_L2", "catanddog", 0, SpeakerRecording((string.Empty, 0.5), ("This is my", 4.2), ("cat.", 1.2), ("Her", 1.8), ("name is Cat.", 1)));
        reading.Session.Step(60 * 12);

        var outcomes = reading.Mode.Outcomes;
        string summary = string.Concat(outcomes.Take(8).Select(o => ".ROS"[(int)o]));
        // The word keeps the outcome Offered although the child says it afterwards; it is not
        // counted as read.
        Assert.True(outcomes[3] == WordOutcome.Offered, summary);
        // Positions 4 to 7 are "Her name is Cat.", the words spoken after the offered one.
        Assert.DoesNotContain(WordOutcome.Offered, outcomes.Skip(4).Take(4));
        Assert.True(outcomes.Skip(4).Take(4).Count(o => o == WordOutcome.Read) >= 3, summary);
    }

    [Fact]
    public void Taps_and_the_narration_still_work_while_the_book_listens()
    {
        // Nothing is spoken for the whole test, so without the narration started below this
        // silence would count as a stall.
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, Recording((string.Empty, 8)));
        reading.Session.Tap("Text_dog.");
        Assert.Contains("Text_dog.", reading.Session.Touches);

        // Started by hand because the mode keeps the book from narrating by itself while it
        // listens.
        reading.Session.World.FindObjectOfType<GGameManager>()!.AutoNarrate();
        Assert.True(reading.Session.Loader.stanzaManager!.IsAutoPlaying());

        // While the book narrates, nobody is stalling: nothing is offered.
        reading.Session.Step(60 * 4);
        Assert.Empty(reading.Labels("Reading_Word_Offered"));
        Assert.True(reading.Mode.IsListening);
    }

    [Fact]
    public void A_Swahili_page_says_reading_aloud_is_not_available_and_narrates_as_usual()
    {
        using var reading = new ReadingSession("CatAndDog_SW_L1", "catanddog", 0, Recording(("This is Cat.", 1)), language: ReaderLanguage.Swahili);
        reading.Session.Step(2);

        // Said in the language the book was chosen in.
        Assert.Equal("Kusoma kwa sauti hakupatikani kwa lugha hii.", Status(reading));
        Assert.False(reading.Mode.IsListening);
        // With nothing to listen for, the mode must not hold the narration back.
        Assert.True(reading.Session.Loader.stanzaManager!.IsAutoPlaying());
    }

    [Fact]
    public void Without_a_microphone_the_mode_says_so_and_the_book_reads_as_usual()
    {
        // Without a WAV the session sets no sound source, so the mode finds no microphone.
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, wav: null);
        reading.Session.Step(2);

        Assert.Equal(ReaderPhrases.English.NoMicrophone, Status(reading));
        Assert.False(reading.Mode.IsListening);
        Assert.True(reading.Session.Loader.stanzaManager!.IsAutoPlaying());
        Assert.Contains("Reading aloud is switched on, but there is no microphone; the book reads as usual.", reading.Session.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void With_the_mode_off_the_book_neither_listens_nor_shows_a_status()
    {
        // A recording is supplied all the same, so the absence of events comes from the setting
        // and not from a lack of sound.
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, Recording(("This is my cat.", 1)), modeOn: false);
        reading.Session.Step(60);

        // The mode's object must not exist at all; being present but idle would not be enough.
        Assert.Null(reading.Session.World.FindObjectOfType<ReadingMode>());
        Assert.DoesNotContain(reading.Session.World.AllObjects(), o => o.Name == ReadingMode.StatusObjectName);
        Assert.True(reading.Session.Loader.stanzaManager!.IsAutoPlaying());
        Assert.DoesNotContain(reading.Session.Analytics.Events, e => e.Name.StartsWith("Reading_", StringComparison.Ordinal));
    }
}
