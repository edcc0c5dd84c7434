using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Pageweaver.TestSupport;

/// <summary>Builds a bundle's files (its bundle.json from the assets added) and writes them as a folder or a zip.</summary>
public sealed class TestBundle
{
    private readonly List<Dictionary<string, object>> assets = [];
    private readonly List<string> scenes = [];

    /// <summary>The bundle's files other than its index, by their path inside the bundle.</summary>
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Names an asset in the index, with its file's content when given and its kind's settings as the properties of <paramref name="settings"/>.</summary>
    public TestBundle Asset(string name, string kind, string? file = null, byte[]? content = null, object? settings = null)
    {
        var entry = new Dictionary<string, object> { ["name"] = name, ["kind"] = kind };
        if (file is not null)
        {
            entry["file"] = file;
        }

        if (settings is not null)
        {
            foreach (var property in JsonSerializer.SerializeToElement(settings).EnumerateObject())
            {
                entry[property.Name] = property.Value;
            }
        }

        assets.Add(entry);
        if (file is not null && content is not null)
        {
            Files[file] = content;
        }

        return this;
    }

    /// <summary>Adds a text asset holding <paramref name="text"/>.</summary>
    public TestBundle Text(string name, string file, string text) => Asset(name, "text", file, Encoding.UTF8.GetBytes(text));

    /// <summary>Names a scene path in the index.</summary>
    public TestBundle Scene(string path)
    {
        scenes.Add(path);
        return this;
    }

    /// <summary>The bundle.json of the assets and scenes added so far.</summary>
    public byte[] Index() => JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["name"] = "test", ["assets"] = assets, ["scenes"] = scenes });

    /// <summary>Writes the bundle as a folder at <paramref name="path"/> and returns the path.</summary>
    public string WriteFolder(string path)
    {
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "bundle.json"), Index());
        foreach (var (name, bytes) in Files)
        {
            var full = Path.Combine(path, name);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        return path;
    }

    /// <summary>Writes the bundle as a zip file at <paramref name="path"/>, with whatever <paramref name="addMore"/> adds, and returns the path.</summary>
    public string WriteZip(string path, Action<ZipArchive>? addMore = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            Add(zip, "bundle.json", Index());
            foreach (var (name, bytes) in Files)
            {
                Add(zip, name, bytes);
            }

            addMore?.Invoke(zip);
        }

        return path;
    }

    /// <summary>Adds one entry to a zip file being written.</summary>
    public static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var stream = zip.CreateEntry(name, level).Open();
        stream.Write(bytes);
    }
}
