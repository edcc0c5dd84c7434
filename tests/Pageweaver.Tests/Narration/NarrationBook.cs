using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Scene;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Narration;

/// <summary>
/// The book the narration-control tests read: "the cat" in the first stanza and "sat" in the second, over a picture
/// that covers the whole view, with a 3 s narration and a clip per word; and sessions that open it with the teacher's
/// switch and speed set as the preference store holds them.
/// </summary>
internal static class NarrationBook
{
    /// <summary>One frame of the headless host's clock.</summary>
    public const float Frame = 1f / 60f;

    // "the" 0.3-0.8, "cat" 0.9-1.3, "sat" (a star word) 1.5-2.1 s into the page clip.
    private const string Timings = """
        [{"start": 300, "end": 800, "audio": "the"}, {"start": 900, "end": 1300, "audio": "cat"}, {"start": 1500, "end": 2100, "starWord": "Yes", "audio": "sat"}]
        """;

    /// <summary>
    /// A book of <paramref name="pages"/> such pages, narrated by one clip "narration" or, with
    /// <paramref name="clipPerPage"/>, each by its own ("narration0", "narration1" ...). With <paramref name="triggers"/>
    /// each page also shows a picture "Ball" (graphic 1) in the lower right, which the triggers may pair with the words.
    /// </summary>
    public static FixtureBook Book(int pages = 2, bool clipPerPage = false, string[]? triggers = null)
    {
        string[] graphics = triggers is null
            ? [Graphic("Background", "wall", z: 1)]
            : [Graphic("Background", "wall", z: 1), Graphic("Ball", "ball", x: 3, y: -2)];
        var book = new FixtureBook(Document(
            Enumerable.Range(0, pages).Select(i => Page(
                texts: ["the cat", "sat"],
                graphics: graphics,
                timestamps: Timings,
                triggers: triggers,
                audioFile: ClipName(i, clipPerPage))).ToArray(),
            textStartY: 300)).Picture("wall", 1920, 1080).Picture("ball").Clip("the", 0.5f).Clip("cat", 0.5f).Clip("sat", 0.5f);
        foreach (var name in Enumerable.Range(0, pages).Select(i => ClipName(i, clipPerPage)).Distinct())
        {
            book.Clip(name, 3f);
        }

        return book;
    }

    /// <summary>
    /// Opens the book (with the picture and <paramref name="triggers"/>, when given) with the narration controls on or off
    /// and the stored speed, and runs the first frame; clips are slowed on <paramref name="stretches"/> when given, else at
    /// once as on the headless host.
    /// </summary>
    public static ReaderSession Open(bool controls = true, float speed = 1f, bool autoNarrate = true, int pages = 2, IStretchScheduler? stretches = null, bool clipPerPage = false, string[]? triggers = null)
    {
        var session = new ReaderSession(Book(pages, clipPerPage, triggers), autoNarrate: autoNarrate, open: false);
        NarrationSettings.ControlsEnabled = controls;
        NarrationSettings.Speed = At(speed);
        if (stretches is not null)
        {
            StretchedClips.Scheduler = stretches;
        }

        session.Open();
        return session;
    }

    /// <summary>The speed that reads at <paramref name="rate"/>, which must be one of the speeds.</summary>
    public static NarrationSpeed At(float rate) => NarrationSpeed.FromStored(rate) ?? throw new ArgumentOutOfRangeException(nameof(rate), rate, "Not a narration speed.");

    /// <summary>The name of page <paramref name="page"/>'s narration clip.</summary>
    public static string ClipName(int page, bool clipPerPage) => clipPerPage ? "narration" + page : "narration";

    /// <summary>The narration controls' timeline.</summary>
    public static NarrationTimeline Timeline(ReaderSession session) => session.Object(NarrationControls.ObjectName).GetComponent<NarrationTimeline>()!;

    /// <summary>The page narration source on the canvas.</summary>
    public static AudioSource PageSource(ReaderSession session) => session.Object("Canvas").GetComponent<AudioSource>()!;

    /// <summary>The canvas's stanza manager.</summary>
    public static GStanzaManager StanzaManager(ReaderSession session) => session.Object("Canvas").GetComponent<GStanzaManager>()!;

    /// <summary>True while the word is lit (tweening).</summary>
    public static bool Lit(ReaderSession session, string word) => global::Pageweaver.Performance.TweenSystem.IsTweening(session.Object(word));

    /// <summary>The word's component.</summary>
    public static GTinkerText Word(ReaderSession session, string name) => session.Object(name).GetComponent<GTinkerText>()!;

    /// <summary>
    /// Asserts, in the frame a narration switched to <paramref name="speed"/>, that the slowed voice took over from the
    /// page clip at the same place, and that "sat" then lights up at its moment at that speed; gives the voice.
    /// </summary>
    public static AudioSource SwitchedFromTheSamePlace(ReaderSession session, float speed)
    {
        var timeline = Timeline(session);
        var voice = timeline.ActiveVoice!;
        float changedAt = session.World.Clock.Time;
        float position = timeline.ClipPosition;

        Assert.Equal(speed, timeline.Speed.Rate);
        Assert.False(PageSource(session).IsPlaying);
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Time * speed, position - 0.02f, position + 0.02f);
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_sat"), 300));
        float due = changedAt + ((1.5f - position) / speed);
        Assert.InRange(session.World.Clock.Time, due - 0.001f, due + Frame + 0.001f);
        return voice;
    }

    /// <summary>Presses on the object and holds the pointer there for <paramref name="seconds"/> without releasing.</summary>
    public static void Hold(ReaderSession session, SceneObject obj, float seconds)
    {
        session.Host.Input.Press(session.ScreenPointOf(obj));
        session.Step();
        session.Host.StepSeconds(seconds);
    }
}
