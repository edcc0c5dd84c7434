/*
 * Turns a seed into the zip of a damaged book. Make draws the book and the kind of damage from one
 * seeded generator, changes a copy of the book's file table or collects extra zip entries, and
 * lets BookZip pack the result; zip damage comes last because it needs the finished bytes. Kinds
 * without a case of their own go to DocumentMutator as a parsed tree. The order of the draws is
 * part of each case: adding, dropping or moving one changes what existing seeds produce.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Pageweaver.Robustness;

/// <summary>
/// Makes broken books from the sample library: the case's seed picks the book, the kind of damage and every detail,
/// so a failing case is rebuilt exactly from its seed alone.
/// </summary>
public sealed class BookMutator(IReadOnlyList<SampleBook> library)
{
    /// <summary>
    /// The last item must stay last: PathEscape draws the index path from the whole array but the
    /// zip entry name from all items except the last.
    /// </summary>
    private static readonly string[] EscapingPaths = ["../../../../etc/passwd", "/etc/passwd", "C:\\Windows\\win.ini", "C:/Windows/win.ini", "..\\..\\outside.png", "images/../../outside.png", "\\\\server\\share\\x.png", "./../x", "images/\u0000.png", ""];

    private static readonly string[] Kinds = ["text", "texture", "sprite", "material", "font", "audio", "template", "spriteAnimation", "animatorController", "scene", "", "SPRITE"];

    /// <summary>
    /// Enum.GetValues orders by numeric value and a seed draws a position in this array, so adding
    /// or renumbering a member changes the kind that existing seeds get.
    /// </summary>
    private static readonly MutationKind[] AllKinds = Enum.GetValues<MutationKind>();

    /// <summary>The broken book of case <paramref name="seed"/>.</summary>
    public MutatedBook Make(int seed)
    {
        var random = new Random(seed);
        var book = library[random.Next(library.Count)];
        var kind = AllKinds[random.Next(AllKinds.Length)];
        // Only the table is copied; its byte arrays are still those of the sample book. Damage
        // must therefore put a new array in place, or clone before writing, or later cases would
        // start from a broken sample.
        var files = new Dictionary<string, byte[]>(book.Files, StringComparer.Ordinal);
        // Looked up while the index is still whole, since several cases below damage it.
        var documentPath = DocumentPath(files, book.FileName);
        var extra = new List<(string Name, byte[] Bytes, bool Bomb)>();
        string description;
        switch (kind)
        {
            case MutationKind.TruncatedDocument:
                {
                    var bytes = files[documentPath];
                    // The length runs from 0 to one less than the whole, so at least one byte is
                    // lost: 100 bytes become 0 to 99.
                    var length = random.Next(bytes.Length);
                    files[documentPath] = bytes[..length];
                    description = $"document cut to {length} of {bytes.Length} bytes";
                    break;
                }

            case MutationKind.GarbledDocument:
                {
                    var bytes = (byte[])files[documentPath].Clone();
                    // One to eight writes. Positions can repeat and a byte can draw its old value,
                    // so the count is an upper bound on the bytes that differ.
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
                    // Half the cases nest 65 to 264 deep, just past System.Text.Json's default
                    // limit of 64; the other half nest 10,000 to 209,999 deep.
                    var depth = random.Next(2) == 0 ? 65 + random.Next(200) : 10_000 + random.Next(200_000);
                    var text = Encoding.UTF8.GetString(files[documentPath]);
                    var brace = text.IndexOf('{', StringComparison.Ordinal);
                    var deep = new string('[', depth) + new string(']', depth);
                    var field = random.Next(3) switch { 0 => "pages", 1 => "deep", _ => "textFontSize" };
                    // Spliced in as text, so no JSON writer has to walk the nesting. The field
                    // becomes the first of the root object: {"a":1} at depth 2 turns into
                    // {"pages": [[]], "a":1}. If the document has a field of that name already, it
                    // now appears twice.
                    files[documentPath] = Encoding.UTF8.GetBytes(text[..(brace + 1)] + $"\"{field}\": {deep}, " + text[(brace + 1)..]);
                    description = $"\"{field}\" set to arrays nested {depth} deep";
                    break;
                }

            case MutationKind.MissingAsset:
                {
                    // One case in eight removes the story document instead of an asset. The index
                    // keeps its entry, which then points at nothing.
                    var path = random.Next(8) == 0 ? documentPath : random.Pick(AssetFiles(files));
                    files.Remove(path);
                    description = "removed " + path;
                    break;
                }

            case MutationKind.CorruptAsset:
                {
                    var path = random.Pick(AssetFiles(files));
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
                            // The first 16 bytes stay, so the file can still be taken for its
                            // type. After them one byte is overwritten every 1 to 64 bytes, about
                            // one in 32; a file of 16 bytes or fewer keeps its content.
                            for (int i = 16; i < garbage.Length; i += 1 + random.Next(64))
                            {
                                garbage[i] = (byte)random.Next(256);
                            }

                            files[path] = garbage;
                            description = "garbled " + path + " after its header";
                            break;
                        default:
                            // The draw may return the same path again. Otherwise both paths share
                            // one array, which is only read from here on.
                            var other = random.Pick(AssetFiles(files));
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
                        // Covers draws 2 and 3, so half of these cases keep valid JSON with a
                        // value of the wrong type.
                        default:
                            var tree = JsonNode.Parse(bytes)!;
                            description = "index: " + JsonDamage.ReplaceWithWrongType(random, tree);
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
                        // Built before the assignment below, because it quotes the kind the entry
                        // had.
                        description = $"index entry \"{entry["name"]}\" of kind {entry["kind"]} said to be \"{lie}\"";
                        entry["kind"] = lie;
                    }
                    else
                    {
                        // Drawn from the whole table, so an entry can also be pointed at a story
                        // document or at the index itself.
                        var other = random.Pick(files.Keys.ToList());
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
                    // A second draw, independent of the index path, so the two names usually
                    // differ.
                    var entryName = EscapingPaths[random.Next(EscapingPaths.Length - 1)];
                    extra.Add((entryName, Encoding.UTF8.GetBytes("outside"), false));
                    description = $"index entry \"{entry["name"]}\" file set to \"{path}\"; zip entry \"{entryName}\" added";
                    break;
                }

            case MutationKind.DecompressionBomb:
                {
                    var path = random.Next(4) == 0 ? documentPath : random.Pick(AssetFiles(files));
                    var megabytes = 2 + random.Next(40);
                    // Taken out of the table so that the zip holds a single entry of this name,
                    // the one added below.
                    files.Remove(path);
                    // Shifting by 20 multiplies by 1,048,576, so 3 gives 3,145,728 bytes. The true
                    // flag makes BookZip compress the entry, which shrinks the zeros to a tiny
                    // part of that size.
                    extra.Add((path, new byte[megabytes << 20], true));
                    description = $"{path} replaced by {megabytes} MiB of zeros";
                    break;
                }

            case MutationKind.BrokenTemplate:
                {
                    // Sorted so that the pick depends on the names alone and not on the table's
                    // order.
                    var templates = files.Keys.Where(k => k.StartsWith("templates/", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
                    var path = random.Pick(templates);
                    var tree = JsonNode.Parse(files[path])!;
                    description = path + ": " + (random.Next(2) == 0 ? JsonDamage.ReplaceWithWrongType(random, tree) : JsonDamage.ReplaceNumber(random, tree));
                    if (random.Next(3) == 0)
                    {
                        // Replaces the root node's whole component list, including damage done
                        // there just before.
                        tree.AsObject()["components"] = new JsonArray(new JsonObject { ["type"] = "System.IO.File" }, new JsonObject { ["type"] = 42 });
                        description += "; unknown components added";
                    }

                    files[path] = Serialize(tree);
                    break;
                }

            case MutationKind.CorruptZip:
                // Holds only until the zip is written; BookZip.Damage then supplies the real
                // description.
                description = "zip damaged after writing";
                break;

            default:
                {
                    var tree = JsonNode.Parse(files[documentPath])!;
                    description = DocumentMutator.Mutate(random, kind, tree);
                    files[documentPath] = Serialize(tree);
                    break;
                }
        }

        var zip = BookZip.Write(files, extra);
        if (kind == MutationKind.CorruptZip)
        {
            // Passed by reference because cutting the zip puts a shorter array in its place.
            description = BookZip.Damage(random, ref zip);
        }

        return new MutatedBook(seed, kind, $"{book.BundleName}/{book.FileName}: {description}", book.BundleName, book.FileName, zip);
    }

    private static string DocumentPath(Dictionary<string, byte[]> files, string fileName)
    {
        // The index is searched for the lower-case name, so "Cat_En" finds the text entry
        // "cat_en.json". First throws when there is none, so each sample book needs such an entry.
        var name = fileName.ToLowerInvariant() + ".json";
        var index = JsonNode.Parse(files[SampleBook.IndexPath])!;
        return index["assets"]!.AsArray().OfType<JsonObject>().First(e => (string?)e["name"] == name && (string?)e["kind"] == "text")["file"]!.GetValue<string>();
    }

    /// <summary>
    /// Leaves out the index and everything under stories/, which have kinds of damage of their own,
    /// and sorts the rest so that a seed's pick does not hang on the table's order.
    /// </summary>
    private static List<string> AssetFiles(Dictionary<string, byte[]> files) =>
        files.Keys.Where(k => k != SampleBook.IndexPath && !k.StartsWith("stories/", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();

    private static byte[] Serialize(JsonNode tree) => Encoding.UTF8.GetBytes(tree.ToJsonString());
}
