using System.Diagnostics.CodeAnalysis;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;
using Pageweaver.StoryDocument;

namespace Pageweaver.Reading;

/// <summary>
/// The book scene listening to a child reading aloud, when a teacher has switched it on: on each English page the
/// sound comes in, the recogniser (on its own thread) hears the page's words, and each word read lights up as a tap
/// lights it; a word the child stalls on is offered (its own sound plays and it lights); a word left out stays unlit.
/// Every word's outcome and, when the page is left, the page's totals are usage events. The sound is kept only when a
/// teacher has switched recording on (see <see cref="PageRecording"/>). Pages in another language,
/// and a tablet without a microphone, say the mode is not available there, and the book reads as usual.
/// </summary>
public sealed class ReadingMode : Component, IReadAloud
{
    /// <summary>The name of the status line's object under the canvas.</summary>
    public const string StatusObjectName = "ReadingStatus";

    /// <summary>Said when the recogniser cannot run.</summary>
    public const string NoRecogniserText = "The speech recogniser cannot run: reading aloud is off.";

    /// <summary>The colour of the status line: the settings page's ink.</summary>
    public static readonly Color StatusColor = new(0.18f, 0.16f, 0.23f, 1f);

    /// <summary>
    /// How long the child may be silent on a word before it is offered, in seconds: voice heard (recognised as a word
    /// or not) and any word of the page heard start the wait again.
    /// </summary>
    public const double StallSeconds = 3;

    /// <summary>Opens the sound in (the microphone, or a recording in its place); set by the host. Null, or a null result, is a tablet without a microphone.</summary>
    public static Func<ISoundIn?>? SoundIn;

    /// <summary>
    /// True on the stepped clock: each frame waits until the recogniser has listened to that frame's sound, so a
    /// recording is followed the same on every run. The window leaves it false and never waits.
    /// </summary>
    public static bool FollowsSteppedClock;

    private static readonly Lazy<PronunciationDictionary?> Dictionary = new(ReadDictionary, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The canvas's stanza manager, which holds the page's words; set by the book scene.</summary>
    public GStanzaManager? stanzaManager;

    /// <summary>The line that says why the mode is not listening; set by the book scene.</summary>
    public WordText? status;

    private ISoundIn? soundIn;
    private bool soundInTried;
    private ListeningWorker? worker;
    private PageReading? page;
    private WordFollower? follower;
    private PageRecording? recording;
    private readonly PauseDetector voice = new();
    private List<GTinkerText> words = [];
    private int visit;
    private double startedAt;
    private double lastProgress;
    private double lastRead;

    /// <summary>
    /// Raised as each word of the page reaches its outcome, with the heard word that settled it (none for an offered
    /// word, and for the words a later word showed were left out); for whoever follows the reading, such as a benchmark.
    /// </summary>
    public event Action<FollowStep, HeardWord?>? Followed;

    /// <summary>The time the recogniser has spent listening since the book scene opened.</summary>
    public TimeSpan RecogniserBusyTime => worker?.BusyTime ?? TimeSpan.Zero;

    /// <summary>True while a page is being followed.</summary>
    [MemberNotNullWhen(true, nameof(follower))]
    public bool IsListening => page.IsAlive() && follower is not null;

    /// <summary>The page's words as followed so far, by word number; empty while not listening.</summary>
    public IReadOnlyList<WordOutcome> Outcomes => follower?.Outcomes ?? [];

    /// <summary>
    /// Starts following the page of <paramref name="sceneManager"/> when it can be read aloud; gives true when it
    /// listens (the page then stays silent until its narration is asked for). A second call for the same page is harmless.
    /// </summary>
    public bool BeginPage(GSManager sceneManager)
    {
        if (page.IsAlive() && page.SceneObject == sceneManager.SceneObject)
        {
            return true;
        }

        if (!IsEnglish(OpenStory.Document?.language))
        {
            Say(ReaderPhrases.For(ShelfManager.SelectedBookLanguage).ReadingNotAvailable);
            return false;
        }

        if (!soundInTried)
        {
            soundInTried = true;
            soundIn = SoundIn?.Invoke();
            if (soundIn is null)
            {
                Log.Warning("Reading aloud is switched on, but there is no microphone; the book reads as usual.");
            }
        }

        if (soundIn is null)
        {
            Say(ReaderPhrases.For(ShelfManager.SelectedBookLanguage).NoMicrophone);
            return false;
        }

        worker ??= new ListeningWorker(OpenRecogniser);
        if (worker.Failed)
        {
            Say(NoRecogniserText);
            return false;
        }

        words = PageWords();
        var spoken = words.Select(w => ReadingWords.Normalise(w.GetComponent<WordText>()?.Text ?? string.Empty)).ToList();
        var lines = words.Select(w => stanzaManager!.stanzas!.IndexOf(w.stanza!)).ToList();
        follower = new WordFollower(spoken, lines);
        page = sceneManager.SceneObject.AddComponent<PageReading>();
        page.mode = this;
        visit++;
        worker.StartPage(visit, spoken, lines);
        recording = ReadingSettings.RecordingEnabled ? new PageRecording(World.Paths.DataFolder, World.Clock.LocalNow, OpenStory.PageNumber) : null;
        startedAt = lastProgress = lastRead = World.Clock.TimeAsDouble;
        Say(string.Empty);
        return true;
    }

    /// <summary>The page being followed is left: its totals are reported and listening stops until the next page.</summary>
    public void EndPage(PageReading left)
    {
        if (!ReferenceEquals(left, page) || follower is null)
        {
            return;
        }

        int read = follower.Outcomes.Count(o => o == WordOutcome.Read);
        int offered = follower.Outcomes.Count(o => o == WordOutcome.Offered);
        int skipped = follower.Outcomes.Count(o => o == WordOutcome.Skipped);
        double seconds = Math.Max(0, lastRead - startedAt);
        double perMinute = seconds > 0 ? read * 60 / seconds : 0;
        AnalyticsHelper.LogReadingPage(read, offered, skipped, seconds, Math.Round(perMinute, 1));
        worker?.EndPage();
        if (recording?.Save() is { } saved)
        {
            Log.Info("Reading aloud: the page's recording is kept in {0}.", saved);
        }

        recording = null;
        follower = null;
        page = null;
        words = [];
    }

    /// <summary>Each frame: the sound that came in goes to the recogniser, the words it heard are followed, and a stall is helped.</summary>
    protected override void Update()
    {
        if (soundIn is null || worker is null)
        {
            return;
        }

        var sound = soundIn.Take(World.Clock.TimeAsDouble);
        if (sound.Length > 0)
        {
            worker.Listen(sound);

            // A child still speaking, a word the recogniser did not catch or talk of their own, is not stalling.
            if (voice.Hear(sound) | voice.InVoice)
            {
                lastProgress = World.Clock.TimeAsDouble;
            }

            if (IsListening)
            {
                recording?.Add(sound);
            }
        }

        if (FollowsSteppedClock)
        {
            worker.WaitUntilIdle();
        }

        while (worker.TryTake(out var heard))
        {
            if (heard.Page == visit && IsListening)
            {
                // Any word of the page heard is progress, a word said again after it was offered too.
                lastProgress = World.Clock.TimeAsDouble;
                Apply(follower.Hear(heard.Word), heard);
            }
        }

        if (worker.Failed && IsListening)
        {
            Say(NoRecogniserText);
            follower = null;
            return;
        }

        FollowStall();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        worker?.Dispose();
        soundIn?.Dispose();
    }

    /// <summary>Puts the mode's statics back as at app start: no microphone, and the window's pace.</summary>
    public static void ResetClassState()
    {
        SoundIn = null;
        FollowsSteppedClock = false;
    }

    /// <summary>Opens the recogniser, on the worker's thread; the dictionary is read the first time.</summary>
    private static SpeechRecogniser? OpenRecogniser() =>
        Dictionary.Value is { } dictionary ? SpeechRecogniser.Open(dictionary) : null;

    private static PronunciationDictionary? ReadDictionary()
    {
        string path = Path.Combine(SpeechRecogniser.DefaultModelFolder, "cmudict-en-us.dict");
        try
        {
            return PronunciationDictionary.Read(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The pronunciation dictionary {0} cannot be read ({1}); reading aloud is off. It comes with the package pocketsphinx-en-us.", path, ex.Message);
            return null;
        }
    }

    private static bool IsEnglish(string? language) =>
        string.IsNullOrEmpty(language) || language.Equals("English", StringComparison.OrdinalIgnoreCase) || language.Equals("en", StringComparison.OrdinalIgnoreCase);

    private void FollowStall()
    {
        if (!IsListening || follower.Finished)
        {
            return;
        }

        double now = World.Clock.TimeAsDouble;

        // While the book narrates (asked for with its button), nobody is stalling; nor while the recogniser is still
        // warming up on the reader's first words, which it hears late.
        if ((stanzaManager.IsAlive() && stanzaManager.IsAutoPlaying() && stanzaManager.GetComponent<AudioSource>() is { IsPlaying: true })
            || worker!.WarmingUp)
        {
            lastProgress = now;
            return;
        }

        // The same allowance as delayed calls, so a stall of exactly the limit counts on a stepped clock.
        if (now - lastProgress >= StallSeconds - 1e-6 && follower.Offer() is { } offered)
        {
            Apply([offered], null);
        }
    }

    private void Apply(IReadOnlyList<FollowStep> steps, HeardWord? heard)
    {
        foreach (var step in steps)
        {
            if (step.Index >= words.Count || !words[step.Index].IsAlive())
            {
                continue;
            }

            var word = words[step.Index];
            lastProgress = World.Clock.TimeAsDouble;
            var eventName = step.Outcome switch
            {
                WordOutcome.Read => AnalyticsHelper.EventName.ReadingWordRead,
                WordOutcome.Offered => AnalyticsHelper.EventName.ReadingWordOffered,
                _ => AnalyticsHelper.EventName.ReadingWordSkipped,
            };
            AnalyticsHelper.LogReadingWord(eventName, word.SceneObject.Name, AnalyticsHelper.FormatTime(World.Clock.LocalNow));
            Followed?.Invoke(step, step.Outcome == WordOutcome.Read ? heard : null);
            if (step.Outcome == WordOutcome.Skipped)
            {
                continue;
            }

            if (step.Outcome == WordOutcome.Read)
            {
                lastRead = lastProgress;
            }
            else
            {
                worker?.Offered(step.Index);
                word.PlaySound();
            }

            PerformanceSystem.SendPrompt(word.SceneObject, word.SceneObject, PromptType.Click);
        }
    }

    private List<GTinkerText> PageWords()
    {
        var found = new List<GTinkerText>();
        foreach (var stanza in stanzaManager?.stanzas ?? [])
        {
            if (stanza.IsAlive())
            {
                found.AddRange(stanza.tinkerTexts.Where(w => w.IsAlive() && ReadingWords.Normalise(w.GetComponent<WordText>()?.Text ?? string.Empty).Length > 0));
            }
        }

        return found;
    }

    private void Say(string text)
    {
        if (status.IsAlive() && status.Text != text)
        {
            status.Text = text;
            if (text.Length > 0)
            {
                Log.Info("Reading aloud: " + text);
            }
        }
    }
}
