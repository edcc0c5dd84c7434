/*
 * Turns the bytes of bundle.json into a lookup table of assets and a list of scene paths. Parse is
 * the way in: it checks the outer shape, hands the items of "assets" to AddEntry in list order,
 * reads "scenes" and then calls the private constructor. A broken outer shape throws an
 * AssetBundleException, while a bad item or scene list costs only itself and a logged warning.
 */
using System.Text.Json;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>
/// A bundle's bundle.json: every asset by name and kind with its settings, and the bundle's scene
/// paths. An entry that cannot be read is left out with a warning; an index that is no JSON object
/// makes the whole bundle unreadable.
/// </summary>
internal sealed class BundleIndex
{
    private BundleIndex(Dictionary<(string, AssetKind), BundleEntry> entries, string[] scenes)
    {
        Entries = entries;
        Scenes = scenes;
    }

    /// <summary>
    /// Name and kind form the key together, so a Material and a SpriteFrameAnimation may both be
    /// called "door", while a second Material "door" is dropped.
    /// </summary>
    public Dictionary<(string Name, AssetKind Kind), BundleEntry> Entries { get; }

    public string[] Scenes { get; }

    /// <summary>Kinds whose settings are written in the index itself, with no file.</summary>
    public static bool IsInline(AssetKind kind) => kind is AssetKind.Material or AssetKind.SpriteFrameAnimation;

    public static BundleIndex Parse(string bundleName, byte[] json)
    {
        JsonElement root;
        try
        {
            root = JsonElement.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new AssetBundleException($"Asset bundle \"{bundleName}\" has an unreadable index: bundle.json is not valid JSON ({ex.Message}).", ex);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new AssetBundleException($"Asset bundle \"{bundleName}\" has an unreadable index: bundle.json is not a JSON object.");
        }

        var entries = new Dictionary<(string, AssetKind), BundleEntry>();
        if (JsonValues.TryGetProperty(root, "assets", out var assets))
        {
            if (assets.ValueKind != JsonValueKind.Array)
            {
                throw new AssetBundleException($"Asset bundle \"{bundleName}\" has an unreadable index: \"assets\" in bundle.json is not a list.");
            }

            // Counts from 0 and goes up for left-out items too, so it matches the position in the
            // JSON list: the third item is reported as asset 2.
            int number = 0;
            foreach (var item in assets.EnumerateArray())
            {
                AddEntry(bundleName, item, number++, entries);
            }
        }

        var scenes = new List<string>();
        // A missing "scenes" gives an empty list without a warning.
        if (JsonValues.TryGetProperty(root, "scenes", out var sceneList) && !JsonValues.TryStrings(sceneList, out scenes))
        {
            Log.Warning("Asset bundle \"{0}\": \"scenes\" in bundle.json is not a list of texts; the bundle lists no scenes.", bundleName);
            // The failed TryStrings call has already assigned scenes through its out parameter, so
            // it is set to empty again here.
            scenes = [];
        }

        return new BundleIndex(entries, scenes.ToArray());
    }

    private static void AddEntry(string bundleName, JsonElement item, int number, Dictionary<(string, AssetKind), BundleEntry> entries)
    {
        if (!JsonValues.TryGetProperty(item, "name", out var nameValue) || !JsonValues.TryString(nameValue, out var name) || name.Length == 0)
        {
            Log.Warning("Asset bundle \"{0}\": asset {1} of bundle.json has no name; it is left out.", bundleName, number);
            return;
        }

        if (!JsonValues.TryGetProperty(item, "kind", out var kindValue) || !JsonValues.TryString(kindValue, out var word) || !AssetKinds.TryParse(word, out var kind))
        {
            Log.Warning("Asset bundle \"{0}\": the asset \"{1}\" in bundle.json has no known kind; it is left out.", bundleName, name);
            return;
        }

        // A "file" that is missing or not a text becomes null, which the next check accepts for
        // inline kinds only.
        string? file = JsonValues.TryGetProperty(item, "file", out var fileValue) && JsonValues.TryString(fileValue, out var f) ? f : null;
        if (file is null && !IsInline(kind))
        {
            Log.Warning("Asset bundle \"{0}\": the {1} \"{2}\" in bundle.json names no file; it is left out.", bundleName, word, name);
            return;
        }

        // The whole item is stored as Settings, with its name, kind and file included.
        if (!entries.TryAdd((name, kind), new BundleEntry(name, kind, file, item)))
        {
            Log.Warning("Asset bundle \"{0}\": the {1} \"{2}\" appears twice in bundle.json; the first one is used.", bundleName, word, name);
        }
    }
}
