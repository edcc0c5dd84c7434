/*
 * Turns a seed into a damaged shelf catalogue. Make parses the catalogue afresh on each call, so
 * no case sees the damage of another, and then either edits that tree or sets the raw bytes
 * directly, for damage a JSON tree cannot hold. Raw bytes win over the tree at the end, and a
 * result without bytes means a folder takes the file's place. All details come from one seeded
 * generator, so the order of the draws must stay as it is for a seed to keep its case.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Pageweaver.Robustness;

/// <summary>
/// Breaks the sample library's shelf catalogue: cut short, bytes overwritten, values of other JSON types, huge or
/// negative numbers, fields removed, bundle and cover names that leave the streaming-assets folder, covers that are no
/// picture, repeated and multiplied books, deep nesting, a root that is no list, an empty file or a folder in its place.
/// The seed picks the damage and every detail.
/// </summary>
public sealed class CatalogueMutator(byte[] catalogue)
{
    private static readonly string[] EscapingNames = ["..", "../differentplaces", "/etc/hostname", "C:\\Windows\\win.ini", "C:differentplaces", "\\\\server\\share\\book", "AssetBundles/differentplaces", "differentplaces/..", "./differentplaces", "differentplaces\u0000", ""];

    private static readonly string[] OddCovers = ["AssetBundles/differentplaces", "catalogue.json", "Covers", "Covers/none.png", "../Covers/catanddog_en.png", "/dev/zero", "Covers/catanddog_en.png/..", ""];

    private static readonly JsonNode?[] OddValues = [null, 0, -1, 2147483647, -2147483648, 1e308, 2.5, true, "", "text", new JsonArray(), new JsonObject()];

    /// <summary>The kinds of damage, one picked per case.</summary>
    public const int Kinds = 12;

    /// <summary>The damaged catalogue of case <paramref name="seed"/>.</summary>
    public DamagedCatalogue Make(int seed)
    {
        var random = new Random(seed);
        var books = JsonNode.Parse(catalogue)!.AsArray();
        string description;
        byte[]? text = null;
        // Kinds must match the branches: 0 to 10 have a case each and 11 falls to the default.
        switch (random.Next(Kinds))
        {
            case 0:
                var cut = random.Next(catalogue.Length);
                text = catalogue[..cut];
                description = $"cut to {cut} of {catalogue.Length} bytes";
                break;
            case 1:
                // Cloned because the array given to the constructor serves every later case.
                text = (byte[])catalogue.Clone();
                var count = 1 + random.Next(8);
                for (int i = 0; i < count; i++)
                {
                    text[random.Next(text.Length)] = (byte)random.Next(256);
                }

                description = $"{count} bytes overwritten";
                break;
            case 2:
                {
                    var (owner, key) = PickField(random, books);
                    // A JsonNode can have only one parent, so the shared value is cloned and stays
                    // free for later cases. The null item stays null and is written as JSON null.
                    var value = OddValues[random.Next(OddValues.Length)]?.DeepClone();
                    owner[key] = value;
                    description = $"{key} replaced by {value?.ToJsonString() ?? "null"}";
                    break;
                }

            case 3:
                {
                    var (owner, key) = PickField(random, books);
                    owner.Remove(key);
                    description = $"{key} removed";
                    break;
                }

            case 4:
                {
                    var book = books[random.Next(books.Count)]!.AsObject();
                    var name = EscapingNames[random.Next(EscapingNames.Length)];
                    book["BookAssetBundleName"] = name;
                    description = $"a bundle named \"{name}\"";
                    break;
                }

            case 5:
                {
                    var covers = books[random.Next(books.Count)]!["BookCover"]!.AsArray();
                    var cover = OddCovers[random.Next(OddCovers.Length)];
                    covers[random.Next(covers.Count)]!["BookCoverSprite"] = cover;
                    description = $"a cover named \"{cover}\"";
                    break;
                }

            case 6:
                {
                    var copies = 1 + random.Next(6);
                    for (int i = 0; i < copies; i++)
                    {
                        // The position may be one past the end, which appends. The source is drawn
                        // from the list as it has grown so far, so a copy can be copied again.
                        books.Insert(random.Next(books.Count + 1), books[random.Next(books.Count)]!.DeepClone());
                    }

                    description = $"{copies} books repeated";
                    break;
                }

            case 7:
                {
                    // From 100 to 20,099 books in all, counting those already there.
                    var total = 100 + random.Next(20_000);
                    // A snapshot taken before the list grows, so that the remainder below cycles
                    // through the first books only: with 3 of them, items 3, 4 and 5 copy books 0,
                    // 1 and 2.
                    var original = books.Select(b => b!.DeepClone()).ToList();
                    for (int i = books.Count; i < total; i++)
                    {
                        var copy = original[i % original.Count].DeepClone();
                        // About half the copies keep their bundle name and so repeat it; the
                        // others get their position added, as "book" at position 7 becomes
                        // "book7".
                        copy["BookAssetBundleName"] = copy["BookAssetBundleName"]!.GetValue<string>() + (random.Next(2) == 0 ? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        books.Add(copy);
                    }

                    description = $"{total} books";
                    break;
                }

            case 8:
                {
                    var depth = 10 + random.Next(100_000);
                    var nested = new StringBuilder().Insert(0, "[", depth).Append(']', depth).ToString();
                    var json = books.ToJsonString();
                    // The last bracket closes the root list, so the nested value goes in as its
                    // final item: [1] at depth 2 becomes [1,[[]]]. Working on text keeps the
                    // nesting out of the JSON tree.
                    var at = json.LastIndexOf(']');
                    text = Encoding.UTF8.GetBytes(json[..at] + "," + nested + "]");
                    description = $"a value nested {depth} deep";
                    break;
                }

            case 9:
                {
                    var titles = books[random.Next(books.Count)]!["BookTitleTranslations"]!.AsArray();
                    var title = titles[random.Next(titles.Count)]!.AsObject();
                    var key = random.Next(2) == 0 ? "BookLevel" : "BookLanguage";
                    // Held as long because the last number, 2147483648, is one more than an int
                    // can hold.
                    long[] numbers = [-1, 2, 99, int.MaxValue, int.MinValue, (long)int.MaxValue + 1];
                    var number = numbers[random.Next(numbers.Length)];
                    title[key] = number;
                    description = $"{key} set to {number}";
                    break;
                }

            case 10:
                string[] roots = ["", " ", "{}", "null", "7", "\"catalogue\"", "[]", "[[]]", "\uFEFF[", "[null]"];
                var root = roots[random.Next(roots.Length)];
                // GetBytes adds no byte order mark of its own, so only the root that spells one
                // out begins with it.
                text = Encoding.UTF8.GetBytes(root);
                description = $"the whole file \"{root}\"";
                break;
            default:
                description = "a folder in the file's place";
                // Returns here because a null text at the end would be replaced by the undamaged
                // tree. Null also keeps this case apart from an empty file, which has an array of
                // length zero.
                return new DamagedCatalogue(seed, description, null);
        }

        return new DamagedCatalogue(seed, description, text ?? Encoding.UTF8.GetBytes(books.ToJsonString()));
    }

    /// <summary>A field of a book, of one of its covers or of one of its story documents.</summary>
    private static (JsonObject Owner, string Key) PickField(Random random, JsonArray books)
    {
        // The book, one of its covers and one of its titles are equally likely owners. When the
        // book is the owner, the field can be a whole list, so a case may replace or remove all
        // its covers at once.
        var book = books[random.Next(books.Count)]!.AsObject();
        JsonObject owner = random.Next(3) switch
        {
            0 => book,
            1 => Pick(random, book["BookCover"]!.AsArray()),
            _ => Pick(random, book["BookTitleTranslations"]!.AsArray()),
        };
        var keys = owner.Select(p => p.Key).ToList();
        return (owner, keys[random.Next(keys.Count)]);
    }

    /// <summary>
    /// The list must hold at least one object; on an empty list Next(0) gives 0 and the lookup
    /// throws.
    /// </summary>
    private static JsonObject Pick(Random random, JsonArray list) => list[random.Next(list.Count)]!.AsObject();
}
