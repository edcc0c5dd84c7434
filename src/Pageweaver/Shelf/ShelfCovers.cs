using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Shelf;

/// <summary>
/// The cover pictures the shelf holds decoded: each at most the size of a cover slot in pixels, whatever its file
/// claims, and only those of the shelf page shown (decoded at once) and of the pages beside it (decoded in the
/// background from the next frame on, so paging shows them at once and the first frame does not wait for them). Every other cover is let go, so the memory of a shelf does not grow with
/// its catalogue. A cover that cannot be read is said once and shown as none.
/// </summary>
public sealed class ShelfCovers : IDisposable
{
    /// <summary>Pixels of a cover picture per world unit.</summary>
    private const float CoverPixelsPerUnit = 100f;

    private readonly EnginePaths paths;
    private readonly Dictionary<string, Sprite?> decoded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Book, Task<DecodedCover> Work)> pending = new(StringComparer.Ordinal);
    private List<(string Path, int Book)> queued = [];
    private int queuedAtFrame;

    /// <summary>Makes an empty set of covers read from <paramref name="i_paths"/>' streaming-assets folder, each fitted into <paramref name="i_maxWidth"/> x <paramref name="i_maxHeight"/> pixels.</summary>
    public ShelfCovers(EnginePaths i_paths, int i_maxWidth, int i_maxHeight)
    {
        paths = i_paths;
        MaxWidth = i_maxWidth;
        MaxHeight = i_maxHeight;
    }

    /// <summary>The widest a decoded cover is, in pixels.</summary>
    public int MaxWidth { get; }

    /// <summary>The tallest a decoded cover is, in pixels.</summary>
    public int MaxHeight { get; }

    /// <summary>The covers decoded now, shown or waiting beside the page shown.</summary>
    public int DecodedCount => decoded.Values.Count(sprite => sprite is not null);

    /// <summary>The pixels of every cover decoded now: never more than the slots of the pages kept times a slot's pixels.</summary>
    public long DecodedPixels => decoded.Values.OfType<Sprite>().Sum(sprite => (long)sprite.Texture.Width * sprite.Texture.Height);

    /// <summary>True while the cover at <paramref name="i_path"/> is held decoded (a picture that could not be read is held as none).</summary>
    public bool Holds(string i_path) => decoded.TryGetValue(i_path, out var sprite) && sprite is not null;

    /// <summary>The cover at <paramref name="i_path"/>, decoded now if it is not yet (waiting for its background decoding if it has one); null when it cannot be read, said once with <paramref name="i_book"/>'s place in the catalogue.</summary>
    public Sprite? Get(string i_path, int i_book)
    {
        if (decoded.TryGetValue(i_path, out var known))
        {
            return known;
        }

        queued.RemoveAll(cover => cover.Path == i_path);
        var cover = pending.Remove(i_path, out var work) ? work.Work.Result : Decode(i_path);
        return Take(i_path, i_book, cover);
    }

    /// <summary>
    /// Keeps the covers of <paramref name="i_shown"/> (decoded now, side by side) and of <paramref name="i_beside"/>
    /// (decoded in the background from the frame after <paramref name="i_frame"/>, so they never hold up the page
    /// shown), and lets every other cover go.
    /// </summary>
    public void Keep(IReadOnlyCollection<(string Path, int Book)> i_shown, IReadOnlyCollection<(string Path, int Book)> i_beside, int i_frame)
    {
        var wanted = i_shown.Concat(i_beside).Select(cover => cover.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var path in decoded.Keys.Where(path => !wanted.Contains(path)).ToList())
        {
            Release(decoded[path]);
            decoded.Remove(path);
        }

        foreach (var path in pending.Keys.Where(path => !wanted.Contains(path)).ToList())
        {
            var work = pending[path].Work;
            pending.Remove(path);
            work.ContinueWith(done => Release(done.Result.Sprite), TaskScheduler.Default);
        }

        var missing = i_shown.Where(cover => !decoded.ContainsKey(cover.Path) && !pending.ContainsKey(cover.Path)).DistinctBy(cover => cover.Path).ToArray();
        var covers = new DecodedCover[missing.Length];
        // The decoder is managed and keeps only a cover's output and two of its rows, so a thread a cover costs little.
        Parallel.For(0, missing.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, i => covers[i] = Decode(missing[i].Path));
        for (int i = 0; i < missing.Length; i++)
        {
            Take(missing[i].Path, missing[i].Book, covers[i]);
        }

        queued = [.. i_beside.Where(cover => !decoded.ContainsKey(cover.Path) && !pending.ContainsKey(cover.Path)).DistinctBy(cover => cover.Path)];
        queuedAtFrame = i_frame;
    }

    /// <summary>
    /// Starts the background decoding of the covers beside the page once a frame has passed since they were asked for,
    /// and takes in those that have finished; called once a frame (<paramref name="i_frame"/>) on the frame thread, where their problems are said.
    /// </summary>
    public void Collect(int i_frame)
    {
        if (i_frame > queuedAtFrame)
        {
            StartQueued();
        }

        foreach (var (path, (book, work)) in pending.Where(entry => entry.Value.Work.IsCompleted).ToList())
        {
            pending.Remove(path);
            Take(path, book, work.Result);
        }
    }

    /// <summary>Waits for every background decoding and takes its cover in, as paging to a page beside would.</summary>
    public void WaitForBeside()
    {
        StartQueued();
        Task.WaitAll([.. pending.Values.Select(entry => entry.Work)]);
        Collect(int.MinValue);
    }

    /// <summary>Lets every cover go, those still decoding once they are done.</summary>
    public void Dispose()
    {
        foreach (var sprite in decoded.Values)
        {
            Release(sprite);
        }

        decoded.Clear();
        foreach (var (_, work) in pending.Values)
        {
            work.ContinueWith(done => Release(done.Result.Sprite), TaskScheduler.Default);
        }

        pending.Clear();
        queued = [];
    }

    private void StartQueued()
    {
        foreach (var (path, book) in queued)
        {
            pending[path] = (book, Task.Run(() => Decode(path)));
        }

        queued = [];
    }

    private Sprite? Take(string path, int book, DecodedCover cover)
    {
        if (cover.Problem is { } problem)
        {
            BookCatalogue.Say(LogLevel.Error, $"The cover \"{path}\" of book {book} cannot be shown: {problem}.");
        }

        decoded[path] = cover.Sprite;
        return cover.Sprite;
    }

    private DecodedCover Decode(string path)
    {
        if (!StreamingAssetFiles.TryRead(paths, path, out var png, out var reason))
        {
            return new DecodedCover(null, reason);
        }

        try
        {
            return new DecodedCover(new Sprite(path, Texture.FromPngFitted(path, png, MaxWidth, MaxHeight), CoverPixelsPerUnit), null);
        }
        catch (InvalidDataException ex)
        {
            return new DecodedCover(null, $"its file {ex.Message}");
        }
    }

    private static void Release(Sprite? sprite)
    {
        if (sprite is not null)
        {
            sprite.Texture.Unload();
            sprite.Unload();
        }
    }

    /// <summary>A cover's picture, or why it has none.</summary>
    private readonly record struct DecodedCover(Sprite? Sprite, string? Problem);
}
