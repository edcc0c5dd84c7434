/*
 * Gives tests read access to a shipped bundle by asset name and kind. The constructor opens the
 * zip and reads bundle.json into a dictionary; later lookups find the entry there, take its file
 * name and unpack that file from the zip. The archive stays open until Dispose, so assets must be
 * fetched before then, while byte arrays already returned remain usable. The static part lists the
 * bundles from the catalogue and feeds the parameterised tests.
 */
using System.IO.Compression;
using System.Text.Json;
using Pageweaver.Platform.Json;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Library;

/// <summary>One committed bundle of the sample library, read straight from its zip through its index.</summary>
internal sealed class ShippedBundle : IDisposable
{
    private readonly ZipArchive zip;
    /// <summary>
    /// Name and kind form the key together, so a name may occur once per kind; a repeated pair
    /// makes the constructor throw.
    /// </summary>
    private readonly Dictionary<(string Name, string Kind), JsonElement> index;

    public ShippedBundle(string name)
    {
        Name = name;
        zip = ZipFile.OpenRead(Repository.Bundle(name));
        // The name and the archive must be set before this call, since Bytes uses both. The parsed
        // document is disposed when the constructor ends, so each entry is cloned to outlive it.
        using var json = JsonDocument.Parse(Bytes("bundle.json"));
        index = json.RootElement.GetProperty("assets").EnumerateArray()
            .ToDictionary(a => (a.GetProperty("name").GetString()!, a.GetProperty("kind").GetString()!), a => a.Clone());
    }

    public string Name { get; }

    public IEnumerable<(string Name, string Kind)> Assets => index.Keys;

    public bool Has(string name, string kind) => index.ContainsKey((name, kind));

    /// <summary>
    /// Throws when the pair is absent, as Asset does; Has answers the question without throwing.
    /// </summary>
    public JsonElement Entry(string name, string kind) => index[(name, kind)];

    public byte[] Asset(string name, string kind) => Bytes(index[(name, kind)].GetProperty("file").GetString()!);

    /// <summary>
    /// Sorted ordinally, so the order does not depend on the index file or the culture.
    /// </summary>
    public IEnumerable<string> Documents => index.Keys.Where(k => k.Kind == "text" && k.Name.EndsWith(".json", StringComparison.Ordinal)).Select(k => k.Name).Order(StringComparer.Ordinal);

    public StoryBookJson Story(string document) => RecordReader.FromJson<StoryBookJson>(System.Text.Encoding.UTF8.GetString(Asset(document, "text")))!;

    /// <summary>
    /// Takes the path inside the zip, not an asset name, and unpacks the entry into a fresh array
    /// on each call.
    /// </summary>
    public byte[] Bytes(string file)
    {
        using var stream = (zip.GetEntry(file) ?? throw new FileNotFoundException($"{Name} has no {file}")).Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public void Dispose() => zip.Dispose();

    /// <summary>
    /// Read once, on first use of the type, in catalogue order.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.StreamingAssets, "catalogue.json"))).RootElement
            .EnumerateArray().Select(e => e.GetProperty("BookAssetBundleName").GetString()!).ToList();

    public static TheoryData<string> Names() => [.. All];
}
