using System.Text.Json;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Forge.Validation;

/// <summary>
/// A bundle opened by the engine's own <see cref="AssetBundle"/>, as the reader opens it (a zip file or a
/// folder), with what the engine says while reading it: index entries it leaves out and assets it refuses.
/// </summary>
internal sealed class BundleContents : IDisposable
{
    private readonly AssetBundle bundle;
    private readonly MemoryLogSink engineLog = new();

    private BundleContents(AssetBundle bundle)
    {
        this.bundle = bundle;
    }

    /// <summary>The bundle's file or folder name.</summary>
    public string Name => bundle.Name;

    /// <summary>Every asset's name and kind word, as the engine read the index.</summary>
    public IEnumerable<(string Name, string Kind)> Assets => bundle.Entries.Select(e => (e.Name, AssetKinds.Word(e.Kind)));

    /// <summary>Opens a bundle file or folder the way the reader does, keeping the engine's messages about its index.</summary>
    /// <exception cref="InvalidDataException">The bundle is missing, or its index is missing or unreadable.</exception>
    public static BundleContents Open(string path)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var contents = new BundleContents(AssetBundle.Open(path));
            foreach (var entry in log.Entries)
                contents.engineLog.Write(entry.Level, entry.Message, null);
            return contents;
        }
        catch (AssetBundleException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>The warnings and errors the engine gave while it read the index and loaded assets.</summary>
    public IEnumerable<string> EngineMessages => engineLog.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    /// <summary>True when the index lists an asset of that name and kind.</summary>
    public bool Has(string name, string kind) => AssetKinds.TryParse(kind, out var assetKind) && bundle.Contains(name, assetKind);

    /// <summary>The asset's entry in the index (its settings), or null.</summary>
    public JsonElement? Entry(string name, string kind) =>
        AssetKinds.TryParse(kind, out var assetKind) && bundle.Entries.FirstOrDefault(e => e.Name == name && e.Kind == assetKind) is { } entry
            ? entry.Settings
            : null;

    /// <summary>Loads an asset as the reader would; null when it is missing or refused (the engine's reason is kept in <see cref="EngineMessages"/>).</summary>
    public T? Load<T>(string name)
        where T : Asset
    {
        Log.AddSink(engineLog);
        try
        {
            return bundle.Load<T>(name);
        }
        finally
        {
            Log.RemoveSink(engineLog);
        }
    }

    /// <summary>The text of a text asset, or null when it is missing or refused.</summary>
    public string? Text(string name) => Load<TextAsset>(name)?.Text;

    /// <inheritdoc />
    public void Dispose() => bundle.Unload(unloadAllLoadedObjects: true);
}
