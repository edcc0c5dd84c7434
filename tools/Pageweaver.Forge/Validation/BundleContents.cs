using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Pageweaver.Forge.Validation;

/// <summary>The assets of a bundle (a zip file or a folder of the same layout) as its bundle.json lists them, with their files.</summary>
internal sealed class BundleContents : IDisposable
{
    private readonly ZipArchive? zip;
    private readonly string? folder;
    private readonly Dictionary<(string Name, string Kind), JsonElement> entries;

    private BundleContents(string name, ZipArchive? zip, string? folder, Dictionary<(string, string), JsonElement> entries)
    {
        Name = name;
        this.zip = zip;
        this.folder = folder;
        this.entries = entries;
    }

    /// <summary>The bundle's file or folder name.</summary>
    public string Name { get; }

    /// <summary>Every asset's name and kind.</summary>
    public IEnumerable<(string Name, string Kind)> Assets => entries.Keys;

    /// <summary>Opens a bundle file or folder and reads its index.</summary>
    /// <exception cref="InvalidDataException">The bundle is missing, or its index is missing or unreadable.</exception>
    public static BundleContents Open(string path)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)));
        ZipArchive? zip = null;
        string? folder = null;
        if (Directory.Exists(path))
            folder = path;
        else if (File.Exists(path))
        {
            try
            {
                zip = ZipFile.OpenRead(path);
            }
            catch (InvalidDataException)
            {
                throw new InvalidDataException($"{path} is neither a folder nor a zip bundle.");
            }
        }
        else
            throw new InvalidDataException($"No bundle at {path}.");
        var contents = new BundleContents(name, zip, folder, []);
        try
        {
            var index = contents.ReadFile("bundle.json") ?? throw new InvalidDataException($"{path} has no bundle.json.");
            using var json = JsonDocument.Parse(index);
            foreach (var asset in json.RootElement.GetProperty("assets").EnumerateArray())
            {
                var key = (asset.GetProperty("name").GetString()!, asset.GetProperty("kind").GetString()!);
                contents.entries.TryAdd(key, asset.Clone());
            }
            return contents;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            contents.Dispose();
            throw new InvalidDataException($"{path}: bundle.json is not a readable index ({ex.Message}).");
        }
    }

    /// <summary>True when the index lists an asset of that name and kind.</summary>
    public bool Has(string name, string kind) => entries.ContainsKey((name, kind));

    /// <summary>The asset's entry in the index (its settings), or null.</summary>
    public JsonElement? Entry(string name, string kind) => entries.TryGetValue((name, kind), out var entry) ? entry : null;

    /// <summary>The text of an asset's file, or null when the asset or its file is missing.</summary>
    public string? Text(string name, string kind) =>
        Entry(name, kind) is { } entry && entry.TryGetProperty("file", out var file) && ReadFile(file.GetString() ?? "") is { } bytes
            ? Encoding.UTF8.GetString(bytes)
            : null;

    /// <summary>The bytes of a file inside the bundle, or null when it is missing or would lie outside it.</summary>
    public byte[]? ReadFile(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\\') || relative.Split('/').Any(part => part is ".." or ""))
            return null;
        if (zip is not null)
        {
            if (zip.GetEntry(relative) is not { } entry)
                return null;
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        var path = Path.Combine(folder!, relative);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <inheritdoc />
    public void Dispose() => zip?.Dispose();
}
