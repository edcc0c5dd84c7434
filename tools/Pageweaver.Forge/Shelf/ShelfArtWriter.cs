using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Forge.Art;
using Pageweaver.Scenes;
using SkiaSharp;

namespace Pageweaver.Forge.Shelf;

/// <summary>
/// Writes the shelf's resources into the app's resources folder: its pictures as PNG, its two animator controllers
/// as JSON and its sounds as WAV, all under "Shelf/", and lists them in the folder's bundle.json, where the
/// entries of other resources are kept as they are.
/// </summary>
/// <param name="resourcesFolder">The app's resources folder (the one with bundle.json).</param>
/// <param name="face">The typeface of the toggle's labels and the level numbers.</param>
internal sealed class ShelfArtWriter(string resourcesFolder, SKTypeface face)
{
    /// <summary>The folder of the shelf's resources inside the resources folder, and the start of their names.</summary>
    public const string Prefix = "Shelf/";

    /// <summary>Writes every shelf resource and the updated index; answers the index entries written, by name.</summary>
    public IReadOnlyList<(string Name, string Kind, string File)> Write()
    {
        var entries = new List<(string Name, string Kind, string File)>();
        foreach (var drawing in new ShelfArt(face).All())
            entries.Add(Save(drawing.Key, "sprite", ".png", PngRenderer.Render(drawing)));
        entries.Add(Save(ShelfResources.LevelButtonController, "animatorController", ".json", LevelButtonController()));
        entries.Add(Save(ShelfResources.LanguageToggleController, "animatorController", ".json", LanguageToggleController()));
        foreach (var (key, clip) in ShelfSounds.All())
            entries.Add(Save(key, "audio", ".wav", clip.ToWav()));
        UpdateIndex(entries);
        return entries;
    }

    /// <summary>The level button's controller: selected grows with a bounce in full colour; unselected is smaller and a little darker.</summary>
    public static byte[] LevelButtonController() => Controller(json =>
    {
        State(json, ShelfResources.LevelSelectedState, 0.3f, () =>
        {
            Keys(json, "scale", (0f, [1f, 1f, 1f]), (0.15f, [1.16f, 1.16f, 1f]), (0.3f, [1.1f, 1.1f, 1f]));
            Keys(json, "color", (0f, [1f, 1f, 1f, 1f]));
        });
        State(json, ShelfResources.LevelUnselectedState, 0.15f, () =>
        {
            Keys(json, "scale", (0f, [0.85f, 0.85f, 1f]));
            Keys(json, "color", (0f, [0.8f, 0.8f, 0.8f, 1f]));
        });
    });

    /// <summary>The language toggle's controller: each pose slides the knob across through the toggle's pictures and stops on the last.</summary>
    public static byte[] LanguageToggleController() => Controller(json =>
    {
        var frames = Enumerable.Range(0, ShelfResources.ToggleFrameCount).ToArray();
        State(json, ShelfResources.ToggleEnglishState, ShelfResources.ToggleSlideSeconds, () => Sprites(json, frames.Reverse()));
        State(json, ShelfResources.ToggleSwahiliState, ShelfResources.ToggleSlideSeconds, () => Sprites(json, frames));
    });

    private (string Name, string Kind, string File) Save(string key, string kind, string extension, byte[] bytes)
    {
        var file = key + extension;
        var path = Path.Combine(resourcesFolder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return (key, kind, file);
    }

    // Without a default state the animators keep the pictures the scene gave them until the shelf plays a state.
    private static byte[] Controller(Action<Utf8JsonWriter> writeStates)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("states");
            writeStates(json);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void State(Utf8JsonWriter json, string name, float length, Action writeKeys)
    {
        json.WriteStartObject();
        json.WriteString("name", name);
        json.WriteNumber("length", length);
        writeKeys();
        json.WriteEndObject();
    }

    private static void Keys(Utf8JsonWriter json, string property, params (float Time, float[] Value)[] keys)
    {
        json.WriteStartArray(property);
        foreach (var (time, value) in keys)
        {
            json.WriteStartObject();
            json.WriteNumber("time", time);
            json.WriteStartArray("value");
            foreach (var v in value)
                json.WriteNumberValue(v);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void Sprites(Utf8JsonWriter json, IEnumerable<int> frames)
    {
        var step = ShelfResources.ToggleSlideSeconds / (ShelfResources.ToggleFrameCount - 1);
        json.WriteStartArray("sprites");
        foreach (var (frame, i) in frames.Select((frame, i) => (frame, i)))
        {
            json.WriteStartObject();
            json.WriteNumber("time", MathF.Round(i * step, 4));
            json.WriteString("sprite", ShelfResources.ToggleFrame(frame));
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>Rewrites bundle.json with the other resources' entries as they were and the shelf's after them, one entry a line.</summary>
    private void UpdateIndex(IReadOnlyList<(string Name, string Kind, string File)> shelfEntries)
    {
        var path = Path.Combine(resourcesFolder, "bundle.json");
        var index = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject();
        var kept = (index["assets"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(entry => !(entry["name"]?.GetValue<string>() ?? string.Empty).StartsWith(Prefix, StringComparison.Ordinal));
        var lines = kept.Select(Line).Concat(shelfEntries.Select(e => Line(new JsonObject { ["name"] = e.Name, ["kind"] = e.Kind, ["file"] = e.File }))).ToList();

        var text = new StringBuilder("{\n");
        text.Append("  \"name\": ").Append((index["name"] ?? JsonValue.Create("Resources")).ToJsonString()).Append(",\n");
        foreach (var (key, value) in index.Where(p => p.Key is not ("name" or "assets")))
            text.Append($"  {JsonValue.Create(key).ToJsonString()}: {value?.ToJsonString() ?? "null"},\n");
        text.Append("  \"assets\": [\n");
        text.Append(string.Join(",\n", lines.Select(line => "    " + line)));
        text.Append("\n  ]\n}\n");
        File.WriteAllText(path, text.ToString());
    }

    private static string Line(JsonObject entry) =>
        "{ " + string.Join(", ", entry.Select(p => $"{JsonValue.Create(p.Key).ToJsonString()}: {p.Value?.ToJsonString() ?? "null"}")) + " }";
}
