/*
 * Runs BundleValidator over a bundle built to be faulty and checks that it reports the planted
 * faults and nothing more. BrokenBundle writes the bundle into a temporary folder, and Expected
 * lists the problems it must raise, so the two have to be changed together. One theory looks for
 * each listed problem, and a separate count check catches extra ones. Other tests compare a zipped
 * copy with the folder, replace the document with broken JSON, and require shipped bundles to give
 * no problems, with the validate command's exit code checked along the way.
 */
using System.Text.Json.Nodes;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Commands;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Packing;
using Pageweaver.Forge.Validation;

namespace Pageweaver.Forge.Tests.Validation;

public class BundleValidatorTests
{
    /// <summary>
    /// The document's asset name, which is how problems refer to it; on disk the same document is
    /// stories/broken.json.
    /// </summary>
    private const string Document = "broken_en_l1.json";

    /// <summary>
    /// Params is passed as text, not as a JSON node, because the document stores it as a string.
    /// That lets a test plant malformed Params such as "{not json" while the document around it
    /// stays readable. Without invokers the array is written empty.
    /// </summary>
    private static JsonObject Trigger(int type, int graphic, string parameters, params (int Type, int Id)[] invokers) => new()
    {
        ["type"] = type,
        ["prompts"] = new JsonArray(0, 1),
        ["invokers"] = new JsonArray(invokers.Select(i => (JsonNode)new JsonObject { ["invokerType"] = i.Type, ["invokerID"] = i.Id }).ToArray()),
        ["sceneObjectId"] = graphic,
        ["Params"] = parameters,
    };

    /// <summary>A folder bundle whose one document holds each fault validate looks for.</summary>
    private static TempFolder BrokenBundle()
    {
        // The caller owns the returned folder and must dispose it to delete the files.
        var folder = new TempFolder();
        // The manifest plants three faults itself: no font is listed, so MainFont is missing; Flap
        // names the frame bird1, which no sprite provides; and torn points to a file that is no
        // image. The name cat is used for both a template and a sprite, which raises no problem.
        folder.Write("bundle.json", new JsonObject
        {
            ["assets"] = new JsonArray(
                new JsonObject { ["name"] = Document, ["kind"] = "text", ["file"] = "stories/broken.json" },
                new JsonObject { ["name"] = "cat", ["kind"] = "template", ["file"] = "templates/cat.json" },
                new JsonObject { ["name"] = "cat", ["kind"] = "sprite", ["file"] = "sprites/cat.png" },
                new JsonObject { ["name"] = "page0", ["kind"] = "audio", ["file"] = "audio/page0.wav" },
                new JsonObject { ["name"] = "torn", ["kind"] = "sprite", ["file"] = "sprites/torn.png" },
                new JsonObject { ["name"] = "Flap", ["kind"] = "spriteAnimation", ["frames"] = new JsonArray("cat", "bird1") }),
        }.ToJsonString());
        // The sprite named here exists, so the material "Shiny" is the template's one fault.
        folder.Write("templates/cat.json", """{ "name": "cat", "components": [ { "type": "SpriteRenderer", "sprite": "cat", "material": "Shiny" } ] }""");
        // A real rendered image, so that cat counts as a sound sprite and adds no problem of its
        // own.
        folder.Write("sprites/cat.png", PngRenderer.Render(ArtCatalogue.All().Single(d => d.Key == "cat")));
        // The file exists but three bytes are no PNG, so the sprite is reported as refused, not as
        // missing.
        folder.Write("sprites/torn.png", [1, 2, 3]);
        folder.Write("audio/page0.wav", new PcmClip(new short[441], 22050).ToWav());
        // Splitting at single spaces gives five words: "The", an empty one, "cat", "sat" and
        // another empty one. With three timestamps the counts disagree. In trigger 4, word 9 and
        // graphic 3 are out of range while word 4 is the last valid one, and timestamp 2 is sound,
        // so both limits are tested from the good side as well.
        var page0 = new JsonObject
        {
            ["script"] = "GSManagerX",
            ["gameObjects"] = new JsonArray(
                new JsonObject { ["label"] = "Cat", ["imageName"] = "cat", ["Animations"] = new JsonArray("Flap", "Run") },
                new JsonObject { ["label"] = "Dog", ["imageName"] = "dog" }),
            ["texts"] = new JsonArray(new JsonObject { ["text"] = "The  cat" }, new JsonObject { ["text"] = "sat " }),
            ["audioFile"] = "page0",
            ["timestamps"] = new JsonArray(
                new JsonObject { ["start"] = 0, ["end"] = 300, ["audio"] = "word_gone", ["starWord"] = "yes" },
                new JsonObject { ["start"] = 500, ["end"] = 400, ["starWord"] = "Yes" },
                new JsonObject { ["start"] = 600, ["end"] = 900 }),
            ["triggers"] = new JsonArray(
                Trigger(9, 5, """{"EndValues":{"x":1,"y":0,"z":0}}"""),
                Trigger(8, 0, "{not json"),
                Trigger(9, 0, """{"duration":"slow"}"""),
                Trigger(6, 0, """{"pageNumber":7}"""),
                Trigger(8, 0, "{}", (0, 9), (1, 3), (0, 4)),
                Trigger(7, 0, """{"AnimationName":"Jump"}"""),
                Trigger(11, 0, "")),
        };
        // Its script is accepted and its text is sound, leaving the absent timestamps as its one
        // fault. It also makes the book two pages long, which the message about page 7 states.
        var page1 = new JsonObject { ["script"] = "EndPage", ["texts"] = new JsonArray(new JsonObject { ["text"] = "The End." }) };
        folder.Write("stories/broken.json", new JsonObject { ["pages"] = new JsonArray(page0, page1) }.ToJsonString());
        return folder;
    }

    /// <summary>
    /// Messages are beginnings, not always whole texts, so wording that comes from a parser or
    /// image reader can vary after them. "broken" stands for the bundle's name, which is different
    /// on every run because the temporary folder's name is.
    /// </summary>
    private static readonly (string Where, string Message)[] Expected =
    [
        ("broken", "the font \"MainFont\" is missing."),
        ("broken_en_l1.json page 0", "script \"GSManagerX\" is not a scene manager"),
        ("broken_en_l1.json page 0, graphic 0 \"Cat\"", "the sprite animation \"Run\" is missing."),
        ("broken_en_l1.json page 0, graphic 1 \"Dog\"", "the template \"dog\" is missing."),
        ("broken_en_l1.json page 0, graphic 1 \"Dog\"", "the sprite \"dog\" is missing."),
        ("broken_en_l1.json page 0, stanza 0", "two spaces in a row make an empty word: \"The  cat\"."),
        ("broken_en_l1.json page 0, stanza 1", "a space at an end of the stanza makes an empty word: \"sat \"."),
        ("broken_en_l1.json page 0", "3 timestamps for 5 words."),
        ("broken_en_l1.json page 0, timestamp 0", "the word clip \"word_gone\" is missing."),
        ("broken_en_l1.json page 0, timestamp 0", "starWord \"yes\" is not \"Yes\""),
        ("broken_en_l1.json page 0, timestamp 1", "the word ends (400 ms) before it starts (500 ms)."),
        ("broken_en_l1.json page 0, trigger 0", "sceneObjectId 5 names no graphic (the page has 2), so the reader builds nothing for it."),
        ("broken_en_l1.json page 0, trigger 1", "Params cannot be read as HighlightParams, so the reader skips the trigger: The text cannot be read as JSON"),
        ("broken_en_l1.json page 0, trigger 2", "Params cannot be read as MoveParams, so the reader skips the trigger: Expected a number (float), found a string (line 1, byte 13, field duration)."),
        ("broken_en_l1.json page 0, trigger 3", "the Navigation goes to page 7, which does not exist (the book has 2 pages)."),
        ("broken_en_l1.json page 0, trigger 4", "invoker 9 names no word (the page has 5)."),
        ("broken_en_l1.json page 0, trigger 4", "invoker 3 names no graphic (the page has 2)."),
        ("broken_en_l1.json page 0, trigger 5", "the animation \"Jump\" is not among the Animations of graphic 0."),
        ("broken_en_l1.json page 0, trigger 6", "Params is empty, so the reader skips the trigger and builds nothing."),
        ("broken_en_l1.json page 1", "the page has no timestamps."),
        ("template \"cat\"", "its SpriteRenderer names the material \"Shiny\", which is missing."),
        ("sprite animation \"Flap\"", "the frame sprite \"bird1\" is missing."),
        ("broken", "Asset bundle \"broken\": the sprite \"torn\" is refused: its file \"sprites/torn.png\""),
    ];

    /// <summary>
    /// Cases are indexes into Expected, so a new entry there becomes a test case without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Faults() => [.. Enumerable.Range(0, Expected.Length)];

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_of_the_broken_bundle_is_listed_with_its_page_and_place(int fault)
    {
        // Declared before the bundle so that it is disposed after it: the bundle is closed before
        // its folder is deleted.
        using var folder = BrokenBundle();
        using var bundle = BundleContents.Open(folder.Path);
        var problems = BundleValidator.Validate(bundle);

        var (where, message) = Expected[fault];
        // The bundle's real name is put in for "broken", both as a whole Where and in quotes
        // inside a message. Document names such as "broken_en_l1.json" are left alone because they
        // match neither form.
        Assert.Contains(problems, p => p.Where == (where == "broken" ? bundle.Name : where)
            && p.Message.StartsWith(message.Replace("\"broken\"", $"\"{bundle.Name}\""), StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_else_is_reported_and_sound_parts_raise_no_problem()
    {
        using var folder = BrokenBundle();
        using var bundle = BundleContents.Open(folder.Path);

        var problems = BundleValidator.Validate(bundle);

        // The theory shows that each expected problem is present; the equal count shows that no
        // other one is.
        Assert.Equal(Expected.Length, problems.Count);
        // Graphic 0 does have a problem, the missing animation "Run", so only template problems
        // are ruled out for it. The && binds tighter than the ||, so timestamp 2 may have no
        // problem of any kind.
        Assert.DoesNotContain(problems, p => p.Where.Contains("timestamp 2") || p.Where.Contains("graphic 0") && p.Message.Contains("template"));
    }

    [Fact]
    public void A_zip_of_the_broken_folder_gives_the_same_report_and_the_command_exits_with_1()
    {
        using var folder = BrokenBundle();
        // The zip goes to a folder of its own, so that it is not written into the folder being
        // packed.
        using var output = new TempFolder();
        var zip = Path.Combine(output.Path, "packed");
        BundlePacker.PackTo(folder.Path, zip);
        using var fromFolder = BundleContents.Open(folder.Path);
        using var fromZip = BundleContents.Open(zip);

        // The two bundles have different names, so each name is replaced by the same word before
        // comparing. The comparison covers the order of the problems too.
        static IEnumerable<string> Report(BundleContents b) =>
            BundleValidator.Validate(b).Select(p => (p.ToString()).Replace(b.Name, "bundle"));
        Assert.Equal(Report(fromFolder), Report(fromZip));
        Assert.Equal(1, ValidateCommand.Create().Parse([zip]).Invoke());
    }

    [Fact]
    public void A_document_that_is_not_JSON_is_reported_and_does_not_stop_the_check()
    {
        using var folder = BrokenBundle();
        // Overwrites the document with JSON cut off in the middle of an object; this has to happen
        // before the bundle is opened.
        folder.Write("stories/broken.json", "{ \"pages\": [ { \"script\": ");

        using var bundle = BundleContents.Open(folder.Path);
        var problems = BundleValidator.Validate(bundle);

        Assert.Contains(problems, p => p.Where == Document && p.Message.StartsWith("not a readable story document", StringComparison.Ordinal));
        // The missing font has nothing to do with the document, so finding it shows that the check
        // went on.
        Assert.Contains(problems, p => p.Message.Contains("MainFont"));
        // No page could be read, so no problem may claim a place on one.
        Assert.DoesNotContain(problems, p => p.Where.Contains("page", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Library.ShippedBundle.Names), MemberType = typeof(Library.ShippedBundle))]
    public void Every_shipped_bundle_is_clean(string name)
    {
        using var bundle = BundleContents.Open(Repository.Bundle(name));

        // This asks for more than the exit code does: warnings alone still let the command exit
        // with 0, but here they fail the test.
        Assert.Empty(BundleValidator.Validate(bundle));
        Assert.Equal(0, ValidateCommand.Create().Parse([Repository.Bundle(name)]).Invoke());
    }
}
