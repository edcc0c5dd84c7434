using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Robustness;

/// <summary>
/// Makes broken books from the sample library: the case's seed picks the book, the kind of damage and every detail,
/// so a failing case is rebuilt exactly from its seed alone.
/// </summary>
public sealed class BookMutator(IReadOnlyList<SampleBook> library)
{
    private static readonly string[] IdFields = ["id", "wordIdx", "stanzaID", "invokerID", "sceneObjectId", "symmetricPairingId", "animId", "timing", "invokerType", "pageNumber", "timestamp", "start", "end", "orderInLayer"];

    private static readonly string[] Scripts = ["", " ", "System.IO.File", "System.Diagnostics.Process", "Pageweaver.Interaction.GSManager", "../GSManager", "/GSManager", "C:\\GSManager", "gsmanager", "GSManager\u0000", "GSManager ", "LoadAssetFromJSON", "GGameManager", new string('S', 100_000)];

    private static readonly string[] EscapingPaths = ["../../../../etc/passwd", "/etc/passwd", "C:\\Windows\\win.ini", "C:/Windows/win.ini", "..\\..\\outside.png", "images/../../outside.png", "\\\\server\\share\\x.png", "./../x", "images/\u0000.png", ""];

    private static readonly string[] Kinds = ["text", "texture", "sprite", "material", "font", "audio", "template", "spriteAnimation", "animatorController", "scene", "", "SPRITE"];

    private static readonly MutationKind[] AllKinds = Enum.GetValues<MutationKind>();

    /// <summary>The broken book of case <paramref name="seed"/>.</summary>
    public MutatedBook Make(int seed)
    {
        var random = new Random(seed);
        var book = library[random.Next(library.Count)];
        var kind = AllKinds[random.Next(AllKinds.Length)];
        var files = new Dictionary<string, byte[]>(book.Files, StringComparer.Ordinal);
        var documentPath = DocumentPath(files, book.FileName);
        var extra = new List<(string Name, byte[] Bytes, bool Bomb)>();
        string description;
        switch (kind)
        {
            case MutationKind.TruncatedDocument:
                {
                    var bytes = files[documentPath];
                    var length = random.Next(bytes.Length);
                    files[documentPath] = bytes[..length];
                    description = $"document cut to {length} of {bytes.Length} bytes";
                    break;
                }

            case MutationKind.GarbledDocument:
                {
                    var bytes = (byte[])files[documentPath].Clone();
                    var count = 1 + random.Next(8);
                    for (int i = 0; i < count; i++)
                    {
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    }

                    files[documentPath] = bytes;
                    description = $"{count} document bytes overwritten";
                    break;
                }

            case MutationKind.DeepNesting:
                {
                    var depth = random.Next(2) == 0 ? 65 + random.Next(200) : 10_000 + random.Next(200_000);
                    var text = Encoding.UTF8.GetString(files[documentPath]);
                    var brace = text.IndexOf('{', StringComparison.Ordinal);
                    var deep = new string('[', depth) + new string(']', depth);
                    var field = random.Next(3) switch { 0 => "pages", 1 => "deep", _ => "textFontSize" };
                    files[documentPath] = Encoding.UTF8.GetBytes(text[..(brace + 1)] + $"\"{field}\": {deep}, " + text[(brace + 1)..]);
                    description = $"\"{field}\" set to arrays nested {depth} deep";
                    break;
                }

            case MutationKind.MissingAsset:
                {
                    var path = random.Next(8) == 0 ? documentPath : Pick(random, AssetFiles(files));
                    files.Remove(path);
                    description = "removed " + path;
                    break;
                }

            case MutationKind.CorruptAsset:
                {
                    var path = Pick(random, AssetFiles(files));
                    var bytes = files[path];
                    switch (random.Next(4))
                    {
                        case 0:
                            files[path] = bytes[..random.Next(bytes.Length)];
                            description = "truncated " + path;
                            break;
                        case 1:
                            files[path] = [];
                            description = "emptied " + path;
                            break;
                        case 2:
                            var garbage = (byte[])bytes.Clone();
                            for (int i = 16; i < garbage.Length; i += 1 + random.Next(64))
                            {
                                garbage[i] = (byte)random.Next(256);
                            }

                            files[path] = garbage;
                            description = "garbled " + path + " after its header";
                            break;
                        default:
                            var other = Pick(random, AssetFiles(files));
                            files[path] = files[other];
                            description = $"{path} given the bytes of {other}";
                            break;
                    }

                    break;
                }

            case MutationKind.BrokenIndex:
                {
                    var bytes = files[SampleBook.IndexPath];
                    switch (random.Next(4))
                    {
                        case 0:
                            files[SampleBook.IndexPath] = bytes[..random.Next(bytes.Length)];
                            description = "index truncated";
                            break;
                        case 1:
                            files.Remove(SampleBook.IndexPath);
                            description = "index removed";
                            break;
                        default:
                            var tree = JsonNode.Parse(bytes)!;
                            description = "index: " + ReplaceWithWrongType(random, tree);
                            files[SampleBook.IndexPath] = Serialize(tree);
                            break;
                    }

                    break;
                }

            case MutationKind.IndexLies:
                {
                    var index = JsonNode.Parse(files[SampleBook.IndexPath])!;
                    var entries = index["assets"]!.AsArray();
                    var entry = entries[random.Next(entries.Count)]!.AsObject();
                    if (random.Next(2) == 0)
                    {
                        var lie = Kinds[random.Next(Kinds.Length)];
                        description = $"index entry \"{entry["name"]}\" of kind {entry["kind"]} said to be \"{lie}\"";
                        entry["kind"] = lie;
                    }
                    else
                    {
                        var other = Pick(random, files.Keys.ToList());
                        description = $"index entry \"{entry["name"]}\" pointed at {other}";
                        entry["file"] = other;
                    }

                    files[SampleBook.IndexPath] = Serialize(index);
                    break;
                }

            case MutationKind.PathEscape:
                {
                    var index = JsonNode.Parse(files[SampleBook.IndexPath])!;
                    var entries = index["assets"]!.AsArray();
                    var entry = entries[random.Next(entries.Count)]!.AsObject();
                    var path = EscapingPaths[random.Next(EscapingPaths.Length)];
                    entry["file"] = path;
                    files[SampleBook.IndexPath] = Serialize(index);
                    var entryName = EscapingPaths[random.Next(EscapingPaths.Length - 1)];
                    extra.Add((entryName, Encoding.UTF8.GetBytes("outside"), false));
                    description = $"index entry \"{entry["name"]}\" file set to \"{path}\"; zip entry \"{entryName}\" added";
                    break;
                }

            case MutationKind.DecompressionBomb:
                {
                    var path = random.Next(4) == 0 ? documentPath : Pick(random, AssetFiles(files));
                    var megabytes = 2 + random.Next(40);
                    files.Remove(path);
                    extra.Add((path, new byte[megabytes << 20], true));
                    description = $"{path} replaced by {megabytes} MiB of zeros";
                    break;
                }

            case MutationKind.BrokenTemplate:
                {
                    var templates = files.Keys.Where(k => k.StartsWith("templates/", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
                    var path = Pick(random, templates);
                    var tree = JsonNode.Parse(files[path])!;
                    description = path + ": " + (random.Next(2) == 0 ? ReplaceWithWrongType(random, tree) : ReplaceNumber(random, tree));
                    if (random.Next(3) == 0)
                    {
                        tree.AsObject()["components"] = new JsonArray(new JsonObject { ["type"] = "System.IO.File" }, new JsonObject { ["type"] = 42 });
                        description += "; unknown components added";
                    }

                    files[path] = Serialize(tree);
                    break;
                }

            case MutationKind.CorruptZip:
                description = "zip damaged after writing";
                break;

            default:
                {
                    var tree = JsonNode.Parse(files[documentPath])!;
                    description = MutateDocument(random, kind, tree);
                    files[documentPath] = Serialize(tree);
                    break;
                }
        }

        var zip = WriteZip(files, extra);
        if (kind == MutationKind.CorruptZip)
        {
            description = DamageZip(random, ref zip);
        }

        return new MutatedBook(seed, kind, $"{book.BundleName}/{book.FileName}: {description}", book.BundleName, book.FileName, zip);
    }

    private static string MutateDocument(Random random, MutationKind kind, JsonNode tree)
    {
        var pages = tree["pages"]!.AsArray();
        switch (kind)
        {
            case MutationKind.WrongType:
                return ReplaceWithWrongType(random, tree);
            case MutationKind.ExtremeNumber:
                return ReplaceNumber(random, tree);
            case MutationKind.MissingField:
                {
                    var objects = Nodes(tree).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                    var target = Pick(random, objects);
                    var name = target.ElementAt(random.Next(target.Count)).Key;
                    target.Remove(name);
                    return $"removed \"{name}\" at {target.GetPath()}";
                }

            case MutationKind.PageList:
                {
                    var page = random.Next(pages.Count);
                    switch (random.Next(6))
                    {
                        case 0:
                            pages.RemoveAt(page);
                            return $"page {page} removed";
                        case 1:
                            pages.Insert(page, pages[page]!.DeepClone());
                            return $"page {page} duplicated";
                        case 2:
                            var reversed = pages.Select(p => p!.DeepClone()).Reverse().ToArray();
                            pages.Clear();
                            foreach (var p in reversed)
                            {
                                pages.Add(p);
                            }

                            return "pages reversed";
                        case 3:
                            pages.Clear();
                            return "no pages";
                        case 4:
                            pages[page] = random.Next(2) == 0 ? null : new JsonObject();
                            return $"page {page} null or empty";
                        default:
                            var copies = 50 + random.Next(150);
                            for (int i = 0; i < copies; i++)
                            {
                                pages.Add(pages[page]!.DeepClone());
                            }

                            return $"page {page} copied {copies} times";
                    }
                }

            case MutationKind.OutOfRangeId:
                {
                    var candidates = Nodes(tree).OfType<JsonObject>().SelectMany(o => o.Where(p => IdFields.Contains(p.Key)).Select(p => (o, p.Key)))
                        .Concat(Nodes(tree).OfType<JsonObject>().Where(o => o["prompts"] is JsonArray).Select(o => (o, "prompts"))).ToList();
                    var (owner, field) = Pick(random, candidates);
                    long[] values = [-1, -2, 1, 5, 64, 9999, int.MaxValue, int.MinValue, (long)int.MaxValue + 1];
                    var value = values[random.Next(values.Length)];
                    if (field == "prompts")
                    {
                        owner[field] = new JsonArray(value, 0);
                    }
                    else
                    {
                        owner[field] = value;
                    }

                    return $"{owner.GetPath()}.{field} set to {value}";
                }

            case MutationKind.StanzaSize:
                {
                    var texts = Nodes(tree).OfType<JsonObject>().Where(o => o.ContainsKey("text") && o["text"] is JsonValue).ToList();
                    var target = Pick(random, texts);
                    string[] shapes = ["", " ", "   ", "\n\n", "a  b   c", string.Join(' ', Enumerable.Repeat("cat", 2_000 + random.Next(20_000))), new string('w', 10_000 + random.Next(200_000)), "\u0301\u0301 e\u0301 \U0001F431 \u202Eabc \uFFFD \t\r", "{0} {1} %s \\ \" <b>"];
                    var shape = random.Next(shapes.Length);
                    target["text"] = shapes[shape];
                    return $"{target.GetPath()}.text given shape {shape}";
                }

            case MutationKind.UnknownScript:
                {
                    var page = pages[random.Next(pages.Count)]!.AsObject();
                    var script = Scripts[random.Next(Scripts.Length)];
                    page["script"] = script;
                    return $"{page.GetPath()}.script set to \"{(script.Length > 40 ? script[..40] + "..." : script)}\"";
                }

            case MutationKind.UnknownTriggerType:
                {
                    var trigger = AnyTrigger(random, pages);
                    JsonNode?[] types = [999, -5, 3.5, "Click", null, 12, int.MaxValue];
                    var type = types[random.Next(types.Length)];
                    trigger["type"] = type?.DeepClone();
                    return $"{trigger.GetPath()}.type set to {type?.ToJsonString() ?? "null"}";
                }

            case MutationKind.BadParams:
                {
                    var trigger = AnyTrigger(random, pages);
                    var others = Nodes(tree).OfType<JsonObject>().Select(o => o["Params"]).OfType<JsonValue>().Select(v => v.ToString()).ToList();
                    string[] texts = ["", "{", "null", "[]", "42", "\"text\"", "{\"duration\": -1e308, \"EndValues\": {\"x\": 1e39}}", "{\"duration\": \"long\", \"Reset\": 3}", "{\"EndValues\": [1, 2, 3]}", "{\"duration\": 0, \"loops\": -1}", "{\"duration\": 1e308}", new string('{', 5000), "{\"navigateTo\": -1}", "{\"pageIdx\": 99999}"];
                    var text = random.Next(3) == 0 && others.Count > 0 ? Pick(random, others) : texts[random.Next(texts.Length)];
                    trigger["Params"] = random.Next(6) == 0 ? JsonNode.Parse("{\"duration\": 1}") : text;
                    return $"{trigger.GetPath()}.Params set to {Shorten(trigger["Params"]!.ToJsonString())}";
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a story-document mutation.");
        }
    }

    private static JsonObject AnyTrigger(Random random, JsonArray pages)
    {
        var triggers = pages.OfType<JsonObject>().Select(p => p["triggers"]).OfType<JsonArray>().SelectMany(t => t.OfType<JsonObject>()).ToList();
        if (triggers.Count > 0)
        {
            return Pick(random, triggers);
        }

        var trigger = new JsonObject { ["stanzaID"] = 0, ["type"] = 0, ["prompts"] = new JsonArray(0), ["invokers"] = new JsonArray(new JsonObject { ["invokerType"] = 1, ["invokerID"] = 0 }), ["sceneObjectId"] = 0, ["Params"] = "{}" };
        var page = pages.OfType<JsonObject>().First();
        if (page["triggers"] is not JsonArray list)
        {
            page["triggers"] = list = [];
        }

        list.Add(trigger);
        return trigger;
    }

    private static string ReplaceWithWrongType(Random random, JsonNode tree)
    {
        var nodes = Nodes(tree).Where(n => n.Parent is not null).ToList();
        var target = Pick(random, nodes);
        JsonNode?[] values = [null, true, 0, -1, "text", "", new JsonArray(), new JsonObject(), new JsonArray(1, "two", null), 1.5e300];
        var replacement = values[random.Next(values.Length)];
        var path = target.GetPath();
        switch (target.Parent)
        {
            case JsonObject owner:
                owner[target.GetPropertyName()] = replacement;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = replacement;
                break;
        }

        return $"{path} replaced by {replacement?.ToJsonString() ?? "null"}";
    }

    private static string ReplaceNumber(Random random, JsonNode tree)
    {
        var numbers = Nodes(tree).OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.Number && v.Parent is not null).ToList();
        if (numbers.Count == 0)
        {
            return ReplaceWithWrongType(random, tree);
        }

        var target = Pick(random, numbers);
        string[] values = ["1e308", "-1e308", "1e39", "-1e39", "2147483648", "-2147483649", "9223372036854775808", "-1", "-1000000", "0", "1e-320", "4.9e-324", "123456789012345678901234567890"];
        var text = values[random.Next(values.Length)];
        var replacement = JsonNode.Parse(text);
        var path = target.GetPath();
        switch (target.Parent)
        {
            case JsonObject owner:
                owner[target.GetPropertyName()] = replacement;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = replacement;
                break;
        }

        return $"{path} set to {text}";
    }

    private static string DamageZip(Random random, ref byte[] zip)
    {
        if (random.Next(3) == 0)
        {
            var length = random.Next(zip.Length);
            zip = zip[..length];
            return $"zip cut to {length} of its bytes";
        }

        // The central directory sits at the end; most flips land there or in the entry headers it points to.
        var count = 1 + random.Next(16);
        for (int i = 0; i < count; i++)
        {
            var at = random.Next(2) == 0 ? zip.Length - 1 - random.Next(Math.Min(zip.Length, 4096)) : random.Next(zip.Length);
            zip[at] = (byte)random.Next(256);
        }

        return $"{count} zip bytes overwritten";
    }

    private static IEnumerable<JsonNode> Nodes(JsonNode root)
    {
        var stack = new Stack<JsonNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            IEnumerable<JsonNode?> children = node switch
            {
                JsonObject o => o.Select(p => p.Value),
                JsonArray a => a,
                _ => [],
            };
            foreach (var child in children.Reverse())
            {
                if (child is not null)
                {
                    stack.Push(child);
                }
            }
        }
    }

    private static string DocumentPath(Dictionary<string, byte[]> files, string fileName)
    {
        var name = fileName.ToLowerInvariant() + ".json";
        var index = JsonNode.Parse(files[SampleBook.IndexPath])!;
        return index["assets"]!.AsArray().OfType<JsonObject>().First(e => (string?)e["name"] == name && (string?)e["kind"] == "text")["file"]!.GetValue<string>();
    }

    private static List<string> AssetFiles(Dictionary<string, byte[]> files) =>
        files.Keys.Where(k => k != SampleBook.IndexPath && !k.StartsWith("stories/", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();

    private static byte[] WriteZip(Dictionary<string, byte[]> files, List<(string Name, byte[] Bytes, bool Bomb)> extra)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                Add(zip, name, bytes, CompressionLevel.NoCompression);
            }

            foreach (var (name, bytes, bomb) in extra)
            {
                Add(zip, name, bytes, bomb ? CompressionLevel.SmallestSize : CompressionLevel.NoCompression);
            }
        }

        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        // A fixed time stamp: the same seed must give the same bytes, whenever it runs.
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private static byte[] Serialize(JsonNode tree) => Encoding.UTF8.GetBytes(tree.ToJsonString());

    private static T Pick<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

    private static string Shorten(string text) => text.Length > 60 ? text[..60] + "..." : text;
}
