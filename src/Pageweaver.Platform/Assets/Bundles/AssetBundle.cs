using System.Numerics;
using Pageweaver.Platform.Assets.Decoders;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Assets.Templates;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>
/// A book's assets: a zip file read in place, or a folder of the same layout, indexed by its
/// bundle.json. Assets are looked up by name and kind through that index only (a name is never
/// used as a path); an absent asset gives null with no message, and one that is refused (too large,
/// outside the bundle, broken) gives null and an error naming the bundle and the asset. Loaded
/// assets are kept, so a second look-up gives the same asset.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>The name of the index file at the bundle's top.</summary>
    public const string IndexFileName = "bundle.json";

    /// <summary>The folder under the streaming-assets folder that holds the bundles.</summary>
    public const string BundlesFolderName = "AssetBundles";

    private readonly IBundleStorage storage;
    private readonly BundleIndex index;
    private readonly Dictionary<(string, AssetKind), Asset?> loaded = [];
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    private AssetBundle(string name, string path, IBundleStorage storage, BundleIndex index)
    {
        Name = name;
        Path = path;
        this.storage = storage;
        this.index = index;
    }

    /// <summary>The bundle's file or folder name.</summary>
    public override string Name { get; set; }

    /// <summary>Where the bundle was opened from.</summary>
    public string Path { get; }

    /// <summary>Every asset the index lists.</summary>
    public IReadOnlyCollection<BundleEntry> Entries => index.Entries.Values;

    /// <summary>
    /// Opens a zip file or a folder bundle; a bundle that is missing or unreadable raises an
    /// <see cref="AssetBundleException"/> whose message names it and says why.
    /// </summary>
    public static AssetBundle Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var name = System.IO.Path.GetFileName(System.IO.Path.TrimEndingDirectorySeparator(full));
        var kind = RegularFile.KindOf(full);
        IBundleStorage storage = kind switch
        {
            FileKind.Folder => new FolderBundleStorage(full),
            FileKind.Regular => ZipBundleStorage.Open(full, name),
            FileKind.Missing => throw new AssetBundleException($"Asset bundle \"{name}\" was not found at {full}."),
            _ => throw new AssetBundleException($"Asset bundle \"{name}\" cannot be read: {full} is {RegularFile.Describe(kind)}, not a zip file or a folder, and is not opened."),
        };

        try
        {
            if (!storage.Contains(IndexFileName))
            {
                throw new AssetBundleException($"Asset bundle \"{name}\" has no index: {IndexFileName} is missing.");
            }

            byte[] json;
            try
            {
                json = storage.Read(IndexFileName);
            }
            catch (BundleFileRefusedException ex)
            {
                throw new AssetBundleException($"Asset bundle \"{name}\" has an unreadable index: {ex.Message}.", ex);
            }

            return new AssetBundle(name, full, storage, BundleIndex.Parse(name, json));
        }
        catch
        {
            storage.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the bundle of that name in the streaming-assets folder's "AssetBundles" folder. A name that
    /// is not one plain file or folder name (a path, ".."), or a bundle that is a link leading outside the
    /// streaming-assets folder, is refused with an <see cref="AssetBundleException"/>.
    /// </summary>
    public static AssetBundle OpenFromStreamingAssets(EnginePaths paths, string bundleName)
    {
        if (!IsPlainBundleName(bundleName))
        {
            throw new AssetBundleException($"Asset bundle \"{bundleName}\" cannot be opened: a bundle is named by one file or folder name in the {BundlesFolderName} folder.");
        }

        // The bundle itself may be a link: where it really is must still be inside the streaming-assets folder.
        var target = new ConfinedFolder(paths.StreamingAssetsFolder).Locate($"{BundlesFolderName}/{bundleName}");
        if (target.Outside)
        {
            throw new AssetBundleException($"Asset bundle \"{bundleName}\" cannot be opened: it leads outside the streaming-assets folder, to {target.RealPath}.");
        }

        return Open(System.IO.Path.Combine(paths.StreamingAssetsFolder, BundlesFolderName, bundleName));
    }

    /// <summary>True when <paramref name="bundleName"/> is one plain file or folder name, the only form <see cref="OpenFromStreamingAssets"/> opens (no path, "..", drive or root).</summary>
    public static bool IsPlainBundleName(string? bundleName) =>
        bundleName is not null && BundlePath.Normalise(bundleName) is { } normal && normal == bundleName && !normal.Contains('/');

    /// <summary>True when the index lists an asset of that name and kind.</summary>
    public bool Contains(string name, AssetKind kind) => index.Entries.ContainsKey((name, kind));

    /// <summary>The asset of that name and the kind of <typeparamref name="T"/>, or null.</summary>
    public T? Load<T>(string name) where T : Asset => Load(name, AssetKinds.Of<T>()) as T;

    /// <summary>The asset of that name and kind, or null: absent gives no message, refused logs an error.</summary>
    public Asset? Load(string name, AssetKind kind)
    {
        if (IsDestroyed)
        {
            Log.Error("Asset bundle \"{0}\" is unloaded; the {1} \"{2}\" cannot be loaded.", Name, AssetKinds.Word(kind), name);
            return null;
        }

        if (!index.Entries.TryGetValue((name, kind), out var entry))
        {
            return null;
        }

        if (loaded.TryGetValue((name, kind), out var cached) && (cached is null || cached.IsAlive()))
        {
            return cached;
        }

        Asset? asset = null;
        try
        {
            asset = LoadEntry(entry);
        }
        catch (Exception ex) when (ex is BundleFileRefusedException or InvalidDataException or ArgumentException)
        {
            var reason = ex is InvalidDataException ? $"its file \"{entry.File}\" {ex.Message}" : ex.Message;
            Log.Error("Asset bundle \"{0}\": the {1} \"{2}\" is refused: {3}.", Name, AssetKinds.Word(kind), name, reason.TrimEnd('.'));
        }

        loaded[(name, kind)] = asset;
        return asset;
    }

    /// <summary>The scene paths the bundle lists.</summary>
    public string[] GetAllScenePaths() => (string[])index.Scenes.Clone();

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> every asset it loaded is unloaded too (textures released).</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!MoveTo(LifecycleState.Destroyed))
        {
            return;
        }

        storage.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in loaded.Values)
            {
                asset?.Unload();
            }

            foreach (var texture in textures.Values)
            {
                texture.Unload();
            }
        }

        loaded.Clear();
        textures.Clear();
    }

    private Asset LoadEntry(BundleEntry entry) => entry.Kind switch
    {
        AssetKind.Text => new TextAsset(entry.Name, ReadFile(entry)),
        AssetKind.Texture => LoadTexture(entry),
        AssetKind.Sprite => LoadSprite(entry),
        AssetKind.Material => new Material(
            entry.Name,
            Setting(entry, "color", Color.White, JsonValues.TryColor, "a colour"),
            Setting(entry, "shader", Material.SpriteShader, (System.Text.Json.JsonElement v, out string s) => JsonValues.TryString(v, out s), "a text")),
        AssetKind.Font => FontAsset.FromTrueType(entry.Name, ReadFile(entry)),
        AssetKind.AudioClip => AudioClip.Decode(entry.Name, ReadFile(entry)),
        AssetKind.ObjectTemplate => ObjectTemplate.Parse(entry.Name, ReadText(entry), this),
        AssetKind.SpriteFrameAnimation => LoadAnimation(entry),
        AssetKind.AnimatorController => AnimatorController.Parse(entry.Name, ReadText(entry), Load<Sprite>),
        _ => throw new ArgumentException($"the kind {entry.Kind} cannot be loaded"),
    };

    private byte[] ReadFile(BundleEntry entry)
    {
        var path = BundlePath.Normalise(entry.File ?? string.Empty)
            ?? throw new BundleFileRefusedException($"its file \"{entry.File}\" lies outside the bundle");
        return storage.Read(path);
    }

    private string ReadText(BundleEntry entry) => new TextAsset(entry.Name, ReadFile(entry)).Text;

    private Texture LoadTexture(BundleEntry entry)
    {
        var path = BundlePath.Normalise(entry.File ?? string.Empty)
            ?? throw new BundleFileRefusedException($"its file \"{entry.File}\" lies outside the bundle");
        if (!textures.TryGetValue(path, out var texture) || !texture.IsAlive())
        {
            texture = PngDecoder.Decode(entry.Kind == AssetKind.Texture ? entry.Name : path, storage.Read(path));
            textures[path] = texture;
        }

        return texture;
    }

    private Sprite LoadSprite(BundleEntry entry)
    {
        var texture = LoadTexture(entry);
        var full = new[] { 0f, 0f, texture.Width, texture.Height };
        var r = Setting(entry, "rect", full, (System.Text.Json.JsonElement v, out float[] n) => JsonValues.TryFloats(v, 4, out n), "four numbers [x, y, width, height]");
        var pivot = Setting(entry, "pivot", new Vector2(0.5f, 0.5f), JsonValues.TryVector2, "two numbers");
        float pixelsPerUnit = Setting(entry, "pixelsPerUnit", 100f, JsonValues.TryFloat, "a number");
        try
        {
            return new Sprite(entry.Name, texture, new Rect(r[0], r[1], r[2], r[3]), pivot, pixelsPerUnit);
        }
        catch (ArgumentException)
        {
            throw new ArgumentException($"its rectangle [{string.Join(", ", r)}] at {pixelsPerUnit} pixels per unit does not fit its {texture.Width} x {texture.Height} picture");
        }
    }

    private SpriteFrameAnimation LoadAnimation(BundleEntry entry)
    {
        var names = Setting(entry, "frames", new List<string>(), JsonValues.TryStrings, "a list of sprite names");
        float secondsPerFrame = Setting(entry, "secondsPerFrame", 0.1f, JsonValues.TryFloat, "a number");
        if (!(secondsPerFrame > 0f))
        {
            throw new ArgumentException("its \"secondsPerFrame\" must be above zero");
        }

        var frames = new List<Sprite?>();
        foreach (var frame in names)
        {
            var sprite = Load<Sprite>(frame);
            if (sprite is null)
            {
                Log.Warning("Asset bundle \"{0}\": the sprite animation \"{1}\" names the sprite \"{2}\", which the bundle does not have.", Name, entry.Name, frame);
            }

            frames.Add(sprite);
        }

        return new SpriteFrameAnimation(entry.Name, frames, secondsPerFrame);
    }

    private static T Setting<T>(BundleEntry entry, string key, T fallback, JsonTryRead<T> read, string what)
    {
        if (!JsonValues.TryGetProperty(entry.Settings, key, out var value))
        {
            return fallback;
        }

        return read(value, out var result) ? result : throw new ArgumentException($"its setting \"{key}\" needs {what}");
    }
}
