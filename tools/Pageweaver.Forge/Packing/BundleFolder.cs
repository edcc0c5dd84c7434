using System.Text.Json.Nodes;
using Pageweaver.Forge.Narration;
using Pageweaver.Story;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Forge.Packing;

/// <summary>A bundle being written into a folder: each file is written as it is added, and the index, naming every asset, last.</summary>
/// <param name="folder">The folder; it is created when missing.</param>
internal sealed class BundleFolder(string folder)
{
    private readonly List<BundleAsset> assets = [];

    /// <summary>The folder written into.</summary>
    public string Folder => folder;

    /// <summary>Writes a file and lists it under a name and kind.</summary>
    /// <param name="name">The asset's name.</param>
    /// <param name="kind">The asset's kind.</param>
    /// <param name="file">The path in the bundle, with '/' separators.</param>
    /// <param name="bytes">The file's contents.</param>
    /// <param name="settings">Kind-specific settings, or null.</param>
    public void AddFile(string name, string kind, string file, byte[] bytes, JsonObject? settings = null)
    {
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        assets.Add(new BundleAsset(name, kind, file, settings));
    }

    /// <summary>Lists an asset that lives in the index itself (a material, a sprite animation).</summary>
    public void AddInline(string name, string kind, JsonObject settings) => assets.Add(new BundleAsset(name, kind, null, settings));

    /// <summary>Writes a PNG as a sprite of that name, pivoted at its centre.</summary>
    public void AddSprite(string name, byte[] png, float pixelsPerUnit) =>
        AddFile(name, "sprite", $"sprites/{name}.png", png, new JsonObject
        {
            ["pivot"] = new JsonArray(0.5, 0.5),
            ["pixelsPerUnit"] = pixelsPerUnit,
        });

    /// <summary>Writes the object template a picture of that name is made from: its sprite drawn with the sprite material.</summary>
    public void AddSpriteTemplate(string name) => AddFile(name, "template", $"templates/{name}.json", TemplateWriter.SpriteObject(name));

    /// <summary>Lists the material every picture's renderer names: white, drawn with the plain sprite shader.</summary>
    public void AddSpriteMaterial() => AddInline(TemplateWriter.SpriteMaterial, "material", new JsonObject
    {
        ["color"] = new JsonArray(1, 1, 1, 1),
        ["shader"] = "Sprites/Default",
    });

    /// <summary>Encodes a clip as Ogg Vorbis into audio/<paramref name="group"/>/ and lists it under its name.</summary>
    /// <exception cref="Narration.ToolException">oggenc is missing or failed.</exception>
    public void AddClip(PcmClip clip, string name, string group, OggEncoder encoder)
    {
        var file = $"audio/{group}/{name}.ogg";
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        encoder.Encode(clip, name, path);
        assets.Add(new BundleAsset(name, "audio", file));
    }

    /// <summary>
    /// Encodes several clips as Ogg at once, one oggenc a core, and adds them in the order given (so the bundle's index
    /// is the same however the encoders finish).
    /// </summary>
    /// <exception cref="ToolException">oggenc is missing or failed.</exception>
    public void AddClips(IReadOnlyList<(PcmClip Clip, string Name, string Group)> clips, OggEncoder encoder)
    {
        var files = clips.Select(c => $"audio/{c.Group}/{c.Name}.ogg").ToList();
        foreach (var file in files)
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, file))!);
        try
        {
            Parallel.For(0, clips.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
                i => encoder.Encode(clips[i].Clip, clips[i].Name, Path.Combine(folder, files[i])));
        }
        catch (AggregateException ex) when (ex.InnerExceptions[0] is ToolException or IOException)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerExceptions[0]).Throw();
        }
        for (var i = 0; i < clips.Count; i++)
            assets.Add(new BundleAsset(clips[i].Name, "audio", files[i]));
    }

    /// <summary>Copies the font that becomes "MainFont" and its licence.</summary>
    public void AddFont(string font, string licence)
    {
        AddFile(LoadAssetFromJSON.MainFontName, "font", $"fonts/{Path.GetFileName(font)}", RegularFile.ReadAllBytes(font));
        AddFile("MainFont-licence", "text", $"fonts/{Path.GetFileName(licence)}", RegularFile.ReadAllBytes(licence));
    }

    /// <summary>Writes bundle.json with every asset added.</summary>
    public void WriteIndex(string bundleName) =>
        File.WriteAllText(Path.Combine(folder, BundlePacker.IndexFile), BundleIndexWriter.Write(bundleName, assets));
}
