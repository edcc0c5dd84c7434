using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Reading;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Robustness;

/// <summary>
/// A book read aloud into the reading mode by a voice (the stand-in unless another is given), on the headless host: the
/// book is first paged through silently for its words, then one recording of every page before the end page is made
/// (each page read as its <see cref="PagePlan"/> says; by default with a word left out, one repeated and a long pause,
/// see <see cref="StandInReading"/>), put in its room, and played in through the recording feed while the pages are
/// turned at the end of their readings; at the end the home button leaves the last page. What each page's words came
/// to, the usage events and the light times are kept.
/// </summary>
public sealed class ReadAloudRun
{
    /// <summary>Silence before a page's reading, in seconds; the page turn falls in it.</summary>
    public const double Lead = 0.5;

    /// <summary>Silence after a page's reading, in seconds, for its last word to be followed.</summary>
    public const double Tail = 1.5;

    private ReadAloudRun(IReadOnlyList<PagePlan> readings)
    {
        Readings = readings;
    }

    /// <summary>How each page was read, by page.</summary>
    public IReadOnlyList<PagePlan> Readings { get; }

    /// <summary>What each word came to, by page and word number.</summary>
    public List<IReadOnlyList<WordOutcome>> Outcomes { get; } = [];

    /// <summary>The usage events the run sent, in order.</summary>
    public List<AnalyticsEvent> Events { get; } = [];

    /// <summary>For each word read, the game time from its end in the sound to its light, in seconds.</summary>
    public List<double> Lags { get; } = [];

    /// <summary>Each page's recording, as played in (16 kHz mono), for listening to.</summary>
    public string RecordingPath { get; private set; } = string.Empty;

    /// <summary>The log's warnings and errors during the run.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>The recording's length, in seconds.</summary>
    public double SoundSeconds { get; private set; }

    /// <summary>The time the recogniser spent listening.</summary>
    public TimeSpan RecogniserBusy { get; private set; }

    /// <summary>The LABELs of the events of that name, in order.</summary>
    public IReadOnlyList<string> Labels(string eventName) =>
        Events.Where(e => e.Name == eventName).Select(e => e.Parameters.First(p => p.Name == "LABEL").StringValue ?? string.Empty).ToList();

    /// <summary>
    /// Reads the book <paramref name="fileName"/> of <paramref name="bundle"/> in <paramref name="streamingAssets"/> aloud
    /// with <paramref name="voice"/> (the stand-in voice when null), each page as <paramref name="plan"/> gives it from the
    /// page's words and number (the stand-in reading when null), heard in <paramref name="room"/>; files go in
    /// <paramref name="workFolder"/>.
    /// </summary>
    public static ReadAloudRun Read(
        string streamingAssets, string bundle, string fileName, string workFolder, ReadingVoice? voice = null,
        Func<IReadOnlyList<string>, int, PagePlan>? plan = null, RoomSound room = RoomSound.Quiet)
    {
        var pages = PageWords(streamingAssets, bundle, fileName, workFolder);
        plan ??= (words, _) => PagePlan.Of(StandInReading.For(words));
        var run = new ReadAloudRun(pages.Select((words, page) => plan(words, page)).ToList());
        voice ??= ReadingVoice.StandIn;
        var samples = new List<short>();
        var pageEnds = new List<double>();
        foreach (var reading in run.Readings)
        {
            samples.AddRange(new short[(int)(Lead * 16000)]);
            for (int part = 0; part < reading.Parts.Count; part++)
            {
                samples.AddRange(voice.Speak(reading.Parts[part].Text));
                double silence = part + 1 < reading.Parts.Count ? reading.Parts[part].SilenceAfter : Tail;
                samples.AddRange(new short[(int)(silence * 16000)]);
            }

            pageEnds.Add(samples.Count / 16000.0);
        }

        string wav = Path.Combine(workFolder, fileName + ".wav");
        File.WriteAllBytes(wav, Platform.Assets.Decoders.WavEncoder.Encode(RoomSoundMixer.Apply([.. samples], room), 1, 16000));
        run.SoundSeconds = samples.Count / 16000.0;
        run.RecordingPath = wav;

        var analytics = new InMemoryAnalyticsClient();
        using var host = Open(streamingAssets, bundle, fileName, workFolder, analytics, wav);
        var mode = host.World.FindObjectOfType<ReadingMode>() ?? throw new InvalidOperationException("The book scene has no reading mode.");
        double start = host.World.Clock.TimeAsDouble;
        mode.Followed += (_, heard) =>
        {
            if (heard is { } word)
            {
                run.Lags.Add(host.World.Clock.TimeAsDouble - start - word.End);
            }
        };

        for (int page = 0; page < run.Readings.Count; page++)
        {
            host.StepUntil(() => host.World.Clock.TimeAsDouble - start >= pageEnds[page], 60 * 120);
            run.Outcomes.Add(mode.Outcomes.ToList());
            if (page + 1 < run.Readings.Count)
            {
                host.Tap(BookExercise.ScreenPointOf(BookSystem.GetPageLoader()!.PageTurnArrowRight!));
            }
        }

        run.RecogniserBusy = mode.RecogniserBusyTime;

        // The last page may end the book its own way (a picture to tap); the home button leaves any page.
        host.Tap(BookExercise.ScreenPointOf(host.World.Find(BookScene.HomeButtonName)!));
        host.Step(2);
        run.Events.AddRange(analytics.Events);
        run.Problems.AddRange(host.LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        ReaderState.ResetAll();
        return run;
    }

    private static HeadlessHost Open(string streamingAssets, string bundle, string fileName, string workFolder, IAnalyticsEventClient analytics, string? wav)
    {
        ReaderState.ResetAll();
        ShelfManager.AutoNarrate = true;
        AnalyticsHelper.UseClient(analytics);
        var paths = new EnginePaths(Path.Combine(workFolder, "data"), streamingAssets, Path.Combine(AppContext.BaseDirectory, "Resources"));
        Directory.CreateDirectory(paths.DataFolder);
        var host = new HeadlessHost(BookScene.Register(new SceneRegistry()).Register(GGameManager.ShelfSceneName, _ => { }), paths);
        ShelfManager.SelectBook(bundle, fileName);
        host.World.Preferences.SetInt(ReadingSettings.ModeKey, wav is null ? 0 : 1);
        ReadingMode.FollowsSteppedClock = true;
        if (wav is not null)
        {
            ReadingMode.SoundIn = () => WavSoundIn.Open(wav);
        }

        host.World.Scenes.LoadScene(BookScene.Name);
        host.Step();
        return host;
    }

    /// <summary>The words of each page before the end page, as shown, read from the book opened without listening.</summary>
    private static List<IReadOnlyList<string>> PageWords(string streamingAssets, string bundle, string fileName, string workFolder)
    {
        using var host = Open(streamingAssets, bundle, fileName, workFolder, new InMemoryAnalyticsClient(), wav: null);
        var pages = new List<IReadOnlyList<string>>();
        int shown = -1;
        while (LoadAssetFromJSON.pageNumber != shown && BookSystem.GetPageLoader() is { } loader
            && host.World.Find("SceneManager" + LoadAssetFromJSON.pageNumber)?.GetComponent<GSManager>() is { } manager && manager is not EndPage)
        {
            shown = LoadAssetFromJSON.pageNumber;
            var words = loader.tinkerTextObjects.Select(o => o.GetComponent<WordText>()?.Text ?? string.Empty).Where(t => ReadingWords.Normalise(t).Length > 0).ToList();
            if (words.Count == 0)
            {
                break;
            }

            pages.Add(words);
            if (loader.PageTurnArrowRight is { } arrow && arrow.ActiveInHierarchy)
            {
                host.Tap(BookExercise.ScreenPointOf(arrow));
            }
        }

        return pages;
    }
}
