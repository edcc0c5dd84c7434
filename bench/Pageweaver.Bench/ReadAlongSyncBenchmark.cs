using System.Diagnostics;
using System.Globalization;
using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Bench;

/// <summary>
/// How far each word's read-along highlight lands from the moment the narration reaches the word: a book of the
/// sample library narrates itself page by page in real time, at 60 frames a second as the window runs, and for
/// every word the play position of the narration source in the frame its highlight begins is compared with the
/// word's start time. Positive errors mean the highlight comes after the voice.
/// </summary>
public static class ReadAlongSyncBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Runs the measurement: <c>[--device null|real] [--bundle NAME --file NAME] [--pages N]</c>.</summary>
    public static void Run(string[] args, Func<IAudioDevice>? realDevice)
    {
        string device = Option(args, "--device") ?? "null";
        string bundle = Option(args, "--bundle") ?? "catanddog";
        string file = Option(args, "--file") ?? "CatAndDog_EN_L1";
        int maxPages = int.Parse(Option(args, "--pages") ?? "100", CultureInfo.InvariantCulture);
        var audio = device == "real" && realDevice is not null ? realDevice() : new NullAudioDevice();
        Console.WriteLine($"device: {audio.GetType().Name}, book: {bundle}/{file}");

        var root = RepositoryRoot();
        var folder = Path.Combine(Path.GetTempPath(), "pageweaver-sync-" + Guid.NewGuid().ToString("N"));
        var paths = new EnginePaths(folder, Path.Combine(root, "StreamingAssets"), Path.Combine(AppContext.BaseDirectory, "Resources"));
        ReaderState.ResetAll();
        ShelfManager.AutoNarrate = true;
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = file;
        var errors = new List<(int Page, string Word, double Error)>();
        try
        {
            using var world = new World(new WorldOptions
            {
                Paths = paths,
                Scenes = BookScene.Register(new SceneRegistry()),
                AudioDevice = audio,
                WallClock = () => DateTime.Now,
            });
            Measure(world, maxPages, errors);
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
            ReaderState.ResetAll();
            Directory.Delete(folder, recursive: true);
        }

        Report(errors);
    }

    private static void Measure(World world, int maxPages, List<(int Page, string Word, double Error)> errors)
    {
        var clock = Stopwatch.StartNew();
        double lastFrame = 0;
        void Frame()
        {
            // Frames are paced as the window's are (sleep, then spin the last two milliseconds, as the window
            // library's frame limiter does); the step gets the wall-clock time since the last one.
            double next = lastFrame + FrameSeconds;
            while (next - clock.Elapsed.TotalSeconds > 0.002)
            {
                Thread.Sleep(1);
            }

            while (clock.Elapsed.TotalSeconds < next)
            {
                Thread.SpinWait(20);
            }

            double now = clock.Elapsed.TotalSeconds;
            world.Step(now - lastFrame);
            lastFrame = now;
        }

        world.Scenes.LoadScene(BookScene.Name);
        Frame();
        var loader = BookSystem.GetPageLoader() ?? throw new InvalidOperationException("The book scene has no page loader.");
        var narration = world.Find(LoadAssetFromJSON.CanvasObjectName)!.GetComponent<AudioSource>()!;
        for (int page = 0; page < maxPages; page++)
        {
            var words = loader.tinkerTextObjects.Select(o => o.GetComponent<GTinkerText>()!).ToList();
            var pending = new HashSet<GTinkerText>(words);
            double pageStart = clock.Elapsed.TotalSeconds;
            double last = words.Count == 0 ? 0 : words.Max(w => w.GetEndTime());

            // A frame may already have stepped the first word; look before stepping again.
            while (pending.Count > 0 && clock.Elapsed.TotalSeconds - pageStart < last + 2)
            {
                foreach (var word in pending.ToArray())
                {
                    if (TweenSystem.IsTweening(word.SceneObject))
                    {
                        // A clip that is no longer playing has no position to compare: its device played it out early.
                        errors.Add((page, word.SceneObject.Name, narration.IsPlaying ? narration.Time - word.startTime : double.NaN));
                        pending.Remove(word);
                    }
                }

                Frame();
            }

            if (!LoadAssetFromJSON.ValidatePageNumber(LoadAssetFromJSON.pageNumber + 1))
            {
                break;
            }

            loader.LoadNextPage();
            Frame();
        }
    }

    private static void Report(List<(int Page, string Word, double Error)> errors)
    {
        if (errors.Count == 0)
        {
            Console.WriteLine("no word was highlighted");
            return;
        }

        int silent = errors.Count(e => double.IsNaN(e.Error));
        if (silent > 0)
        {
            Console.WriteLine($"the narration had already ended at {silent} of {errors.Count} highlights: this device's play position does not follow real time, so it gives no sync figure");
            return;
        }

        var worst = errors.MaxBy(e => Math.Abs(e.Error));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"words: {errors.Count} on {errors.Select(e => e.Page).Distinct().Count()} pages"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"error (highlight minus voice): mean {errors.Average(e => e.Error) * 1000:F2} ms, min {errors.Min(e => e.Error) * 1000:F2} ms, max {errors.Max(e => e.Error) * 1000:F2} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst |error|: {Math.Abs(worst.Error) * 1000:F2} ms ({worst.Word}, page {worst.Page}); one frame is {FrameSeconds * 1000:F2} ms"));
        Console.WriteLine(Math.Abs(worst.Error) <= FrameSeconds ? "within one frame" : "NOT within one frame");
    }

    private static string? Option(string[] args, string name)
    {
        int index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pageweaver.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Pageweaver.slnx) was not found.");
    }
}
