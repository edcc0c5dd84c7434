using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// A book of the sample library open in the book scene on the headless host, as the shelf's launch opens it, for
/// benchmarks that assemble pages, turn them and step frames. The data folder is a temporary one, removed on dispose.
/// </summary>
public sealed class BookHarness : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Opens <paramref name="fileName"/> from the sample bundle <paramref name="bundle"/>; usage events go to
    /// <paramref name="analytics"/>, or to the durable store when null; pages narrate themselves with <paramref name="autoNarrate"/>;
    /// <paramref name="beforeOpen"/> may set preferences (the teacher's narration controls) before the book scene is built.
    /// </summary>
    public BookHarness(string bundle, string fileName, IAnalyticsEventClient? analytics, bool autoNarrate = false, Action<World>? beforeOpen = null)
    {
        ReaderState.ResetAll();
        ShelfManager.AutoNarrate = autoNarrate;
        AnalyticsHelper.UseClient(analytics);
        DataCollection.UseBackgroundWriter();
        var paths = new EnginePaths(Path.Combine(folder, "data"), SamplePages.StreamingAssetsFolder, Path.Combine(AppContext.BaseDirectory, "Resources"));
        Directory.CreateDirectory(paths.DataFolder);
        var scenes = BookScene.Register(new SceneRegistry()).Register(GGameManager.ShelfSceneName, _ => { });
        Host = new HeadlessHost(scenes, paths);
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        beforeOpen?.Invoke(World);
        World.Scenes.LoadScene(BookScene.Name);
        Host.Step();
        if (LoadAssetFromJSON.storyBookJson is null)
        {
            throw new InvalidOperationException($"The book {fileName} of {bundle} did not open: " + string.Join(" | ", Host.LogSink.At(LogLevel.Error)));
        }
    }

    /// <summary>The headless host the book runs on.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The host's world.</summary>
    public World World => Host.World;

    /// <summary>The book scene's page loader.</summary>
    public LoadAssetFromJSON Loader => BookSystem.GetPageLoader() ?? throw new InvalidOperationException("The book scene has no page loader.");

    /// <summary>The screen point (pixels, origin bottom left) over the centre of an object's collider or, without one, its rectangle.</summary>
    public static Vector2 ScreenPointOf(SceneObject obj)
    {
        var world = obj.GetComponent<Collider2D>() is { } collider
            ? new Vector3(collider.Bounds.Center.X, collider.Bounds.Center.Y, 0)
            : (obj.RectTransform!.GetWorldCorners()[0] + obj.RectTransform.GetWorldCorners()[2]) / 2f;
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Closes the world and the reader's state and removes the temporary data folder.</summary>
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
}
