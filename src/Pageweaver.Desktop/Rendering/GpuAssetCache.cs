using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine assets (textures, font atlases): each asset is uploaded the first time
/// it is drawn and its copy released once the asset has been unloaded, so nothing is uploaded twice
/// and nothing outlives its asset.
/// </summary>
internal sealed class GpuAssetCache<TAsset, TCopy>(Func<TAsset, TCopy> upload, Action<TCopy> release) : IDisposable
    where TAsset : Asset
{
    private readonly Dictionary<int, (TAsset Asset, TCopy Copy)> entries = [];
    private readonly List<int> released = [];

    /// <summary>The number of copies held now.</summary>
    public int Count => entries.Count;

    /// <summary>True when the asset numbered <paramref name="id"/> has its copy already.</summary>
    public bool Holds(int id) => entries.ContainsKey(id);

    /// <summary>The copy of the asset numbered <paramref name="id"/>, uploaded now if it is not yet.</summary>
    public TCopy Get(int id, TAsset asset)
    {
        if (!entries.TryGetValue(id, out var entry))
        {
            entry = (asset, upload(asset));
            entries[id] = entry;
        }

        return entry.Copy;
    }

    /// <summary>Frees the copies of assets unloaded since the last call.</summary>
    public void ReleaseUnloaded()
    {
        released.Clear();
        foreach (var (id, entry) in entries)
        {
            if (!entry.Asset.IsAlive())
            {
                released.Add(id);
            }
        }

        foreach (var id in released)
        {
            release(entries[id].Copy);
            entries.Remove(id);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            release(entry.Copy);
        }

        entries.Clear();
    }
}
