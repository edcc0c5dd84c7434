/*
 * Applies one kind of damage to a parsed story document, in place, and returns a line saying what
 * was changed and where. Mutate selects the damage by kind: two kinds go straight to JsonDamage,
 * and the rest edit the page list or nodes found by walking the tree. Kinds that damage a trigger
 * get it from AnyTrigger, which adds one when the document has none. Choices come from the
 * caller's Random, so the order and number of draws decide what a given seed produces.
 */
using System.Text.Json.Nodes;

namespace Pageweaver.Robustness;

/// <summary>The damage done inside a story document: wrong and extreme values, missing fields, odd pages, stanzas, scripts, triggers and parameters.</summary>
internal static class DocumentMutator
{
    /// <summary>
    /// Matched by exact, case-sensitive name on objects at any depth, not only on triggers.
    /// </summary>
    private static readonly string[] IdFields = ["id", "wordIdx", "stanzaID", "invokerID", "sceneObjectId", "symmetricPairingId", "animId", "timing", "invokerType", "pageNumber", "timestamp", "start", "end", "orderInLayer"];

    /// <summary>
    /// Entries are drawn by index, so adding or reordering them changes which script a seed
    /// selects.
    /// </summary>
    private static readonly string[] Scripts = ["", " ", "System.IO.File", "System.Diagnostics.Process", "Pageweaver.Interaction.GSManager", "../GSManager", "/GSManager", "C:\\GSManager", "gsmanager", "GSManager\u0000", "GSManager ", "LoadAssetFromJSON", "GGameManager", new string('S', 100_000)];

    /// <summary>Damages the story document <paramref name="tree"/> in place by one of the document kinds; answers what was done.</summary>
    public static string Mutate(Random random, MutationKind kind, JsonNode tree)
    {
        // Read before the switch, so every kind needs a root with a "pages" array, even those that
        // never use it.
        var pages = tree["pages"]!.AsArray();
        switch (kind)
        {
            case MutationKind.WrongType:
                return JsonDamage.ReplaceWithWrongType(random, tree);
            case MutationKind.ExtremeNumber:
                return JsonDamage.ReplaceNumber(random, tree);
            case MutationKind.MissingField:
                {
                    // Empty objects are left out because they have no field to draw. The root is a
                    // candidate too, so "pages" itself can be removed.
                    var objects = JsonDamage.Nodes(tree).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                    var target = random.Pick(objects);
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
                            // A JsonNode can have only one parent, so inserting the page itself
                            // again would throw; the copy goes in just before it.
                            pages.Insert(page, pages[page]!.DeepClone());
                            return $"page {page} duplicated";
                        case 2:
                            // ToArray runs the query before Clear; left lazy, it would read the
                            // emptied list and add nothing back.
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
                            // The entry is overwritten, not removed, so the page count and the
                            // later page numbers stay the same.
                            pages[page] = random.Next(2) == 0 ? null : new JsonObject();
                            return $"page {page} null or empty";
                        default:
                            // Gives 50 to 199 copies, added at the end so that index page keeps
                            // its meaning: 10 pages become 60 to 209.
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
                    // One candidate per matching field, so an object with three listed fields
                    // appears three times. "prompts" joins only where it is an array.
                    var candidates = JsonDamage.Nodes(tree).OfType<JsonObject>().SelectMany(o => o.Where(p => IdFields.Contains(p.Key)).Select(p => (o, p.Key)))
                        .Concat(JsonDamage.Nodes(tree).OfType<JsonObject>().Where(o => o["prompts"] is JsonArray).Select(o => (o, "prompts"))).ToList();
                    var (owner, field) = random.Pick(candidates);
                    // Typed long because the last value, 2147483648, does not fit an int.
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
                    var texts = JsonDamage.Nodes(tree).OfType<JsonObject>().Where(o => o.ContainsKey("text") && o["text"] is JsonValue).ToList();
                    var target = random.Pick(texts);
                    // Every shape is built before one is chosen, so both size draws happen each
                    // time and precede the shape draw. The sizes are 2,000 to 21,999 words and
                    // 10,000 to 209,999 letters.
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
                    // A null type is stored as JSON null; the field stays present.
                    trigger["type"] = type?.DeepClone();
                    return $"{trigger.GetPath()}.type set to {type?.ToJsonString() ?? "null"}";
                }

            case MutationKind.BadParams:
                {
                    var trigger = AnyTrigger(random, pages);
                    var others = JsonDamage.Nodes(tree).OfType<JsonObject>().Select(o => o["Params"]).OfType<JsonValue>().Select(v => v.ToString()).ToList();
                    string[] texts = ["", "{", "null", "[]", "42", "\"text\"", "{\"duration\": -1e308, \"EndValues\": {\"x\": 1e39}}", "{\"duration\": \"long\", \"Reset\": 3}", "{\"EndValues\": [1, 2, 3]}", "{\"duration\": 0, \"loops\": -1}", "{\"duration\": 1e308}", new string('{', 5000), "{\"navigateTo\": -1}", "{\"pageIdx\": 99999}"];
                    // One time in three, another record's text is used if the document has any;
                    // otherwise a fixed text is.
                    var text = random.Next(3) == 0 && others.Count > 0 ? random.Pick(others) : texts[random.Next(texts.Length)];
                    // Params normally holds JSON inside a string. One time in six the chosen text
                    // is dropped and a real object is stored instead.
                    trigger["Params"] = random.Next(6) == 0 ? JsonNode.Parse("{\"duration\": 1}") : text;
                    return $"{trigger.GetPath()}.Params set to {Shorten(trigger["Params"]!.ToJsonString())}";
                }

            default:
                // Reached by kinds that are not edits of a parsed story tree, such as
                // TruncatedDocument or CorruptZip.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a story-document mutation.");
        }
    }

    private static JsonObject AnyTrigger(Random random, JsonArray pages)
    {
        // OfType passes over null pages and pages whose "triggers" is missing or not an array.
        var triggers = pages.OfType<JsonObject>().Select(p => p["triggers"]).OfType<JsonArray>().SelectMany(t => t.OfType<JsonObject>()).ToList();
        if (triggers.Count > 0)
        {
            return random.Pick(triggers);
        }

        // With no trigger anywhere, a plain one is added to the first page that is an object; at
        // least one such page must exist.
        var trigger = new JsonObject { ["stanzaID"] = 0, ["type"] = 0, ["prompts"] = new JsonArray(0), ["invokers"] = new JsonArray(new JsonObject { ["invokerType"] = 1, ["invokerID"] = 0 }), ["sceneObjectId"] = 0, ["Params"] = "{}" };
        var page = pages.OfType<JsonObject>().First();
        if (page["triggers"] is not JsonArray list)
        {
            page["triggers"] = list = [];
        }

        // Attached before it is returned, so the caller's GetPath gives its full place in the
        // document.
        list.Add(trigger);
        return trigger;
    }

    /// <summary>
    /// Keeps descriptions readable: the text of 5,000 braces is cut to 60 characters plus three
    /// dots.
    /// </summary>
    private static string Shorten(string text) => text.Length > 60 ? text[..60] + "..." : text;
}
