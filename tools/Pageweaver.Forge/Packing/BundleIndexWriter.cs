using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Forge.Packing;

/// <summary>Writes a bundle's index, bundle.json, naming every asset with its kind, file and settings.</summary>
internal static class BundleIndexWriter
{
    /// <summary>The index text with the bundle's name, assets sorted by kind and then name so the same assets always give the same text.</summary>
    public static string Write(string bundleName, IEnumerable<BundleAsset> assets)
    {
        var list = new JsonArray();
        foreach (var asset in assets.OrderBy(a => a.Kind, StringComparer.Ordinal).ThenBy(a => a.Name, StringComparer.Ordinal))
        {
            var entry = new JsonObject { ["name"] = asset.Name, ["kind"] = asset.Kind };
            if (asset.File is not null)
                entry["file"] = asset.File;
            foreach (var (key, value) in asset.Settings ?? [])
                entry[key] = value?.DeepClone();
            list.Add((JsonNode)entry);
        }
        return new JsonObject { ["name"] = bundleName, ["assets"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
