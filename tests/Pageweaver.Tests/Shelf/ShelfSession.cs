using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Shelf;

/// <summary>
/// A child's visit to the shelf on the headless host: the reader's process-wide state reset, usage events kept in
/// memory, the shelf scene built from a streaming-assets folder and the app's resources (the book scene registered
/// beside it), the reader-language preference stored beforehand if asked, and the first frame run. Tests then tap
/// objects, step and read the screen, the log, the launches and the usage events.
/// </summary>
public sealed class ShelfSession : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "pageweaver-shelf-data-" + Guid.NewGuid().ToString("N"));
    private readonly string streamingAssetsFolder;
    private readonly bool storeEvents;

    /// <param name="streamingAssetsFolder">The books and the catalogue.</param>
    /// <param name="storedLanguage">A reader language to store in the preferences before the shelf opens.</param>
    /// <param name="open">Whether to open the shelf at once.</param>
    /// <param name="storeEvents">Send usage events to the app's durable store in the data folder instead of keeping them in <see cref="Analytics"/>.</param>
    public ShelfSession(string streamingAssetsFolder, ReaderLanguage? storedLanguage = null, bool open = true, bool storeEvents = false)
    {
        ReaderState.ResetAll();
        AnalyticsHelper.UseClient(storeEvents ? null : Analytics);
        Directory.CreateDirectory(dataFolder);
        this.streamingAssetsFolder = streamingAssetsFolder;
        this.storeEvents = storeEvents;
        Host = NewHost();
        if (storedLanguage is { } language)
        {
            World.Preferences.SetInt(ShelfUI.m_readerLanguagePrefsKeyword, (int)language);
        }

        if (open)
        {
            Open();
        }
    }

    /// <summary>The app's resources as the build copies them beside the tests.</summary>
    public static string AppResourcesFolder { get; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The repository's sample library.</summary>
    public static string SampleLibrary { get; } = Tests.SampleLibrary.StreamingAssets;

    public HeadlessHost Host { get; private set; }

    public World World => Host.World;

    public MemoryLogSink Log => Host.LogSink;

    public ShelfUI Screen => World.FindObjectOfType<ShelfUI>() ?? throw new InvalidOperationException("The shelf scene has no screen.");

    /// <summary>The data folder: preferences, the analytics store, the usage log.</summary>
    public string DataFolder => dataFolder;

    public ShelfManager Manager => World.FindObjectOfType<ShelfManager>() ?? throw new InvalidOperationException("The shelf scene has no manager.");

    public InMemoryAnalyticsClient Analytics { get; } = new();

    public BookInfoManager Catalogue => World.FindObjectOfType<BookInfoManager>() ?? throw new InvalidOperationException("The shelf scene has no catalogue.");

    /// <summary>The launches the screen asked for: (bundle name, file name).</summary>
    public List<(string? Bundle, string? File)> Launches { get; } = [];

    /// <summary>The errors logged so far, in order.</summary>
    public IReadOnlyList<string> Errors => Log.At(LogLevel.Error);

    public BookCoverButton Slot(int slot) => Screen.m_bookCovers![slot];

    /// <summary>The name of the picture each cover slot shows (its path in the streaming-assets folder), null where it shows a plain colour.</summary>
    public IReadOnlyList<string?> CoverNames => Screen.m_bookCovers!.Select(s => s.m_bookCoverImage!.Sprite?.Name).ToList();

    public ShelfBookLevelButton Level(int position) => Screen.m_bookLevelButtons![position];

    public bool LeftArrowShown => Screen.m_navigationButtonLeft!.GetComponent<Image>()!.Enabled;

    public bool RightArrowShown => Screen.m_navigationButtonRight!.GetComponent<Image>()!.Enabled;

    public ReaderLanguage StoredLanguage => (ReaderLanguage)World.Preferences.GetInt(ShelfUI.m_readerLanguagePrefsKeyword);

    /// <summary>Loads the shelf scene and runs its first frame, in which the shelf manager sets the screen up.</summary>
    public void Open()
    {
        Load();
        Host.Step();
    }

    /// <summary>Builds the shelf scene's objects; nothing has started yet.</summary>
    public void Load()
    {
        World.Scenes.LoadScene(ShelfScene.Name);
        Screen.OnSceneLoadButtonClick += (bundle, file) => Launches.Add((bundle, file));
    }

    /// <summary>Ends the app and starts it again on the same data folder: the reader's state reset, a new world, the shelf opened afresh.</summary>
    public void Restart()
    {
        Host.Dispose();
        ReaderState.ResetAll();
        AnalyticsHelper.UseClient(storeEvents ? null : Analytics);
        Host = NewHost();
        Open();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Taps a user-interface object: the pointer goes down over its centre in one frame and comes up in the next.</summary>
    public void Tap(SceneObject obj) => Host.Tap(ScreenPointOf(obj));

    /// <summary>Taps the object a component is on.</summary>
    public void Tap(Component component) => Tap(component.SceneObject);

    public void TapCover(int slot) => Tap(Slot(slot).m_bookCoverImage!);

    /// <summary>The screen point (pixels, origin bottom left) over the centre of a user-interface object's rectangle.</summary>
    public static Vector2 ScreenPointOf(SceneObject obj)
    {
        var corners = obj.RectTransform!.GetWorldCorners();
        var screen = Camera.Main!.WorldToScreenPoint((corners[0] + corners[2]) / 2f);
        return new Vector2(screen.X, screen.Y);
    }

    private HeadlessHost NewHost() =>
        new(ShelfScene.Register(BookScene.Register(new SceneRegistry())), new EnginePaths(dataFolder, streamingAssetsFolder, AppResourcesFolder));

    public void Dispose()
    {
        Host.Dispose();
        ReaderState.ResetAll();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open keeps the folder; the system's temporary folder is cleaned later.
        }
    }
}
