using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Tests;

/// <summary>
/// A child's session with a book on the headless host: the reader's process-wide state reset, the book's bundle
/// written to the streaming-assets folder and selected as the shelf would, the book scene opened and its first
/// frame run. Tests then step, tap objects by name, press the back key and read the log and the usage events.
/// </summary>
public sealed class ReaderSession : IDisposable
{
    /// <summary>The bundle name the fixture book is written under.</summary>
    public const string BundleName = "testbook";

    /// <summary>The shelf scene stands in as an empty scene, so the home action has somewhere to go.</summary>
    public const string ShelfScene = GGameManager.ShelfSceneName;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-reader-" + Guid.NewGuid().ToString("N"));

    /// <summary>Starts a session with <paramref name="book"/>; a local clock, when given, stands in for the stepped one, for sessions whose device clock is changed under them.</summary>
    public ReaderSession(FixtureBook? book, bool autoNarrate = false, bool open = true, string? resourcesFolder = null, string? streamingAssetsFolder = null, Func<DateTime>? localClock = null)
    {
        ReaderState.ResetAll();
        ShelfManager.AutoNarrate = autoNarrate;
        AnalyticsHelper.UseClient(Analytics);
        var paths = new EnginePaths(Path.Combine(folder, "data"), streamingAssetsFolder ?? Path.Combine(folder, "StreamingAssets"), resourcesFolder ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        Directory.CreateDirectory(paths.DataFolder);
        var scenes = BookScene.Register(new SceneRegistry()).Register(ShelfScene, _ => { });
        Host = new HeadlessHost(scenes, paths, localClock: localClock);
        if (book is not null)
        {
            book.Bundle.WriteFolder(Path.Combine(paths.StreamingAssetsFolder, "AssetBundles", BundleName));
            ShelfManager.SelectedBookAssetBundle = BundleName;
            ShelfManager.SelectedBookFileName = FixtureBook.FileName;
        }

        if (open)
        {
            Open();
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public InMemoryAnalyticsClient Analytics { get; } = new();

    public MemoryLogSink Log => Host.LogSink;

    /// <summary>The page loader of the book scene.</summary>
    public LoadAssetFromJSON Loader => BookSystem.GetPageLoader() ?? throw new InvalidOperationException("The book scene has no page loader.");

    /// <summary>The errors logged so far, in order.</summary>
    public IReadOnlyList<string> Errors => Log.At(LogLevel.Error);

    /// <summary>The labels of the touches reported so far, in order.</summary>
    public IReadOnlyList<string> Touches => Analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").Select(e => Param(e, "LABEL").StringValue!).ToList();

    /// <summary>The page section reports sent so far: (section id, entry time text, seconds spent).</summary>
    public IReadOnlyList<(long Section, string Enter, double Spent)> Sections => Analytics.Events.Where(e => e.Name == "IN_APP_SECTION")
        .Select(e => (Param(e, "SECTION_ID").IntegerValue, Param(e, "TIME_ENTER").StringValue!, Param(e, "TIME_SPENT").DoubleValue)).ToList();

    /// <summary>The names of the current page's words, in word-number order.</summary>
    public IReadOnlyList<string> Words => Loader.tinkerTextObjects.Select(o => o.Name).ToList();

    /// <summary>The current page's scene manager, or null.</summary>
    public GSManager? SceneManager => World.Find("SceneManager" + LoadAssetFromJSON.pageNumber)?.GetComponent<GSManager>();

    public SceneObject RightArrow => Loader.PageTurnArrowRight!;

    public SceneObject LeftArrow => Loader.PageTurnArrowLeft!;

    /// <summary>Opens the book scene (as the shelf's launch does) and runs its first frame.</summary>
    public void Open()
    {
        World.Scenes.LoadScene(BookScene.Name);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The live object of that name, anywhere in the scene.</summary>
    public SceneObject Object(string name) =>
        World.AllObjects().FirstOrDefault(o => o.Name == name && o.IsAlive()) ?? throw new InvalidOperationException($"No object named {name}.");

    /// <summary>The screen point (pixels, origin bottom left) over the centre of an object's collider or, for a UI element, its rectangle.</summary>
    public Vector2 ScreenPointOf(SceneObject obj)
    {
        Vector3 world;
        if (obj.GetComponent<Collider2D>() is { } collider)
        {
            var bounds = collider.Bounds;
            world = new Vector3(bounds.Center.X, bounds.Center.Y, 0);
        }
        else
        {
            var corners = obj.RectTransform!.GetWorldCorners();
            world = (corners[0] + corners[2]) / 2f;
        }

        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The screen point over a world point of the view.</summary>
    public static Vector2 ScreenAt(float worldX, float worldY)
    {
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Taps the named object: the pointer goes down over it in one frame and comes up in the next.</summary>
    public void Tap(string name) => Host.Tap(ScreenPointOf(Object(name)));

    /// <summary>Taps an object (a button, a word, a graphic).</summary>
    public void Tap(SceneObject obj) => Host.Tap(ScreenPointOf(obj));

    /// <summary>Presses the back key and runs that frame.</summary>
    public void PressBack() => Host.PressKey(Key.Escape);

    public void Dispose()
    {
        Host.Dispose();
        ReaderState.ResetAll();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open keeps the folder; the system's temporary folder is cleaned later.
        }
    }

    private static AnalyticsParameter Param(AnalyticsEvent e, string name) => e.Parameters.First(p => p.Name == name);
}
