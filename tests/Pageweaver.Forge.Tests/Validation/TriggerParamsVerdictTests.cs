/*
 * Writes a small book with one trigger into a temporary streaming-assets folder and judges that
 * trigger's Params by two routes: BundleValidator reads the bundle, and ReaderHost opens the book
 * as a reader would. BookWithTrigger makes the files, while ValidateVerdict and ReaderVerdict each
 * turn what they see into a Verdict. The tests hold both against one expected value, so a rule
 * changed on one side alone fails here. The validator's outcome comes from its problem messages,
 * the reader's from its error log and the PerformanceComponent on graphic 0, so the wording of
 * those messages is part of what is tested.
 */
using System.Text.Json.Nodes;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Validation;
using Pageweaver.Performance;
using Pageweaver.Platform.Runtime;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Validation;

/// <summary>
/// A trigger's Params judged twice, by validate and by the reader opening the book: both must say the same about
/// whether the page assembles and the trigger builds its performance.
/// </summary>
public class TriggerParamsVerdictTests
{
    /// <summary>
    /// Names the folder under AssetBundles, so the writer of the files and both judges must use the
    /// same value.
    /// </summary>
    private const string BundleName = "verdict";
    /// <summary>
    /// The asset name without its ".json" ending. The validator's place text is built on this name,
    /// not on the path stories/verdict.json where the text is stored.
    /// </summary>
    private const string Book = "verdict_en_l1";
    /// <summary>
    /// The start of the reader's error for the one trigger under test. ReaderVerdict cuts it off,
    /// and what is left is the bare complaint that validate has to quote.
    /// </summary>
    private const string Skipped = "Trigger (0) on page (0) is skipped: its Params cannot be read: ";

    /// <summary>What becomes of the trigger when its page is assembled.</summary>
    public enum Verdict
    {
        /// <summary>The trigger's performance is registered on its graphic.</summary>
        Builds,

        /// <summary>The trigger is skipped without a message.</summary>
        BuildsNothing,

        /// <summary>The record reader fails: the trigger is skipped with an error naming it, and the rest of the page is assembled.</summary>
        SkippedWithError,
    }

    /// <summary>
    /// The middle value is the raw text stored in the book. A C# null becomes a JSON null there,
    /// while "null" is a four-letter string that is itself parsed as JSON; both must end as
    /// BuildsNothing.
    /// </summary>
    public static TheoryData<TriggerType, string?, Verdict> Table() => new()
    {
        // Sound parameters of each type.
        { TriggerType.Navigation, """{"pageNumber":1}""", Verdict.Builds },
        { TriggerType.Navigation, """{"pageNumber":1,"deactivateNextButton":true,"AllowInterrupt":false}""", Verdict.Builds },
        { TriggerType.Animation, """{"AnimationName":"Flap"}""", Verdict.Builds },
        { TriggerType.Highlight, """{"ScaleMultiplier":2,"duration":0.5,"YoYo":true}""", Verdict.Builds },
        { TriggerType.Move, """{"EndValues":{"x":1,"y":2,"z":0},"speed":3,"Reset":true}""", Verdict.Builds },
        { TriggerType.Rotate, """{"EndValues":{"x":0,"y":0,"z":90}}""", Verdict.Builds },
        { TriggerType.Scale, "{}", Verdict.Builds },

        // Keys that match no field are passed over, names being exact; in-memory fields are never read.
        { TriggerType.Move, """{"Duration":"slow","EndValues":{"x":1,"y":0,"z":0}}""", Verdict.Builds },
        { TriggerType.Scale, """{"EndValues":{"x":2,"y":2,"z":0,"w":"?"}}""", Verdict.Builds },
        { TriggerType.Rotate, """{"InvokerList":5,"OnComplete":"x"}""", Verdict.Builds },

        // A value that does not fit its field.
        { TriggerType.Navigation, """{"pageNumber":"1"}""", Verdict.SkippedWithError },
        { TriggerType.Navigation, """{"pageNumber":1.5}""", Verdict.SkippedWithError },
        { TriggerType.Animation, """{"AnimationName":3}""", Verdict.SkippedWithError },
        { TriggerType.Highlight, """{"ScaleMultiplier":true}""", Verdict.SkippedWithError },
        { TriggerType.Move, """{"EndValues":[1,2,0]}""", Verdict.SkippedWithError },
        { TriggerType.Scale, """{"EndValues":{"x":"1"}}""", Verdict.SkippedWithError },
        { TriggerType.Move, """{"StartValues":5}""", Verdict.SkippedWithError },
        { TriggerType.Rotate, """{"AllowInterrupt":"yes"}""", Verdict.SkippedWithError },

        // Text that is not one JSON object.
        { TriggerType.Highlight, "{not json", Verdict.SkippedWithError },
        { TriggerType.Move, """{"duration":1}}""", Verdict.SkippedWithError },
        { TriggerType.Navigation, "[1]", Verdict.SkippedWithError },
        { TriggerType.Scale, "5", Verdict.SkippedWithError },

        // No parameters at all.
        { TriggerType.Move, "", Verdict.BuildsNothing },
        { TriggerType.Animation, "   ", Verdict.BuildsNothing },
        { TriggerType.Navigation, "null", Verdict.BuildsNothing },
        { TriggerType.Highlight, null, Verdict.BuildsNothing },

        // Another type's record: its keys are passed over and the trigger's own record keeps its defaults.
        { TriggerType.Move, """{"AnimationName":"Flap"}""", Verdict.Builds },
        { TriggerType.Scale, """{"pageNumber":1,"deactivateNextButton":true}""", Verdict.Builds },
        { TriggerType.Animation, """{"ScaleMultiplier":2}""", Verdict.Builds },
        { TriggerType.Navigation, """{"EndValues":{"x":1,"y":0,"z":0}}""", Verdict.Builds },
    };

    /// <summary>
    /// Both verdicts are held against the table instead of only against each other, because two
    /// judges that drift the same way would still agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Validate_and_the_reader_give_the_same_verdict_on_a_triggers_Params(TriggerType type, string? parameters, Verdict expected)
    {
        // The type goes into the book as its number, which is why the enum value is cast.
        using var streamingAssets = BookWithTrigger((int)type, parameters);

        var (validated, problem) = ValidateVerdict(streamingAssets);
        var (read, failure) = ReaderVerdict(streamingAssets, type);

        // The reader is checked first: its behaviour is the reference, and a failure here means
        // the expected row no longer describes what opening the book does.
        Assert.Equal(expected, read);
        Assert.Equal(expected, validated);
        // Only an unreadable record leaves a message on both sides. For the other verdicts failure
        // is null and problem may be null too, so the text checks must stay inside this branch.
        if (expected == Verdict.SkippedWithError)
        {
            // Validate names the place and quotes the reader's own complaint.
            Assert.StartsWith($"Params cannot be read as {LoadAssetFromJSON.GetParamsType(type)!.Name}", problem!.Message, StringComparison.Ordinal);
            // The validator's message has to finish with the reader's complaint word for word,
            // after a colon and a space. Rewording the parser's errors on one side only breaks
            // this.
            Assert.EndsWith(": " + failure, problem.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The text is malformed in every row, so the verdict shows whether the reader got as far as
    /// parsing it: SkippedWithError means it did, BuildsNothing means it gave up earlier. The page
    /// has one graphic, so 3 and -1 point at none. Without prompts Move and Animation are never
    /// parsed, but Navigation still is.
    /// </summary>
    [Theory]
    [InlineData(TriggerType.Move, 0, new int[0], Verdict.BuildsNothing)]
    [InlineData(TriggerType.Animation, 0, new int[0], Verdict.BuildsNothing)]
    [InlineData(TriggerType.Navigation, 0, new int[0], Verdict.SkippedWithError)]
    [InlineData(TriggerType.Scale, 3, new[] { 0 }, Verdict.BuildsNothing)]
    [InlineData(TriggerType.Navigation, -1, new[] { 0 }, Verdict.BuildsNothing)]
    [InlineData(TriggerType.Rotate, 0, new[] { 0, 1 }, Verdict.SkippedWithError)]
    public void Unreadable_Params_are_reported_only_where_the_reader_reads_them(TriggerType type, int graphic, int[] prompts, Verdict expected)
    {
        using var streamingAssets = BookWithTrigger((int)type, "{not json", graphic, prompts);

        var (validated, _) = ValidateVerdict(streamingAssets);
        var (read, _) = ReaderVerdict(streamingAssets, type);

        Assert.Equal(expected, read);
        Assert.Equal(expected, validated);
    }

    /// <summary>
    /// These types get malformed Params on purpose: if either side tried to parse them, an error
    /// would appear.
    /// </summary>
    [Theory]
    [InlineData(TriggerType.Activate)]
    [InlineData(TriggerType.Deactivate)]
    [InlineData(TriggerType.FadeIn)]
    [InlineData(TriggerType.FadeOut)]
    [InlineData((TriggerType)3)]
    public void Params_of_a_type_that_builds_nothing_are_read_by_neither(TriggerType type)
    {
        using var streamingAssets = BookWithTrigger((int)type, "{not json");

        // The verdict is dropped because ValidateVerdict answers Builds whenever no message
        // matches, which would say nothing about these types. A null problem is the stronger
        // check: the validator has no complaint of any sort at this trigger.
        var (_, problem) = ValidateVerdict(streamingAssets);
        using var host = ReaderHost.Open(Path.Combine(streamingAssets.Path, "data"), streamingAssets.Path, BundleName, Book);

        Assert.Null(problem);
        Assert.Empty(host.LogSink.At(LogLevel.Error));
        // A missing component shows that nothing was registered on the graphic, so the silence in
        // the log does not come from a trigger that was built after all.
        Assert.Null(BookSystem.GetPageLoader()!.tinkerGraphicObjects[0].GetComponent<PerformanceComponent>());
    }

    /// <summary>
    /// Sorts the validator's messages for this trigger into a Verdict by their wording. Unreadable
    /// Params are looked for first, so they win if a "builds nothing" message stands beside them.
    /// </summary>
    private static (Verdict Verdict, ValidationProblem? Problem) ValidateVerdict(TempFolder streamingAssets)
    {
        using var bundle = BundleContents.Open(Path.Combine(streamingAssets.Path, "AssetBundles", BundleName));
        // The place is compared exactly, so complaints about the rest of the book cannot sway the
        // verdict. The list is made once because it is searched up to three times.
        var problems = BundleValidator.Validate(bundle).Where(p => p.Where == $"{Book}.json page 0, trigger 0").ToList();
        if (problems.FirstOrDefault(p => p.Message.StartsWith("Params cannot be read", StringComparison.Ordinal)) is { } unreadable)
            return (Verdict.SkippedWithError, unreadable);
        if (problems.FirstOrDefault(p => p.Message.Contains("builds nothing", StringComparison.Ordinal)) is { } nothing)
            return (Verdict.BuildsNothing, nothing);
        // No telling message means the trigger builds. A leftover problem of another kind is still
        // handed back, so that a caller expecting none can notice it.
        return (Verdict.Builds, problems.FirstOrDefault());
    }

    /// <summary>
    /// Opens the book and reads the outcome from the running book system. Everything is looked up
    /// while the host is still open, since it is disposed on return.
    /// </summary>
    private static (Verdict Verdict, string? Failure) ReaderVerdict(TempFolder streamingAssets, TriggerType type)
    {
        using var host = ReaderHost.Open(Path.Combine(streamingAssets.Path, "data"), streamingAssets.Path, BundleName, Book);
        if (host.LogSink.At(LogLevel.Error).FirstOrDefault(m => m.StartsWith(Skipped, StringComparison.Ordinal)) is { } skipped)
        {
            // The page was still assembled: its page-turn arrows answer and its graphic is there.
            Assert.NotNull(BookSystem.GetPageLoader()!.tinkerGraphicObjects[0]);
            // Returns the complaint without the leading place text, ready to be compared with the
            // end of the validator's message.
            return (Verdict.SkippedWithError, skipped[Skipped.Length..]);
        }
        var performances = BookSystem.GetPageLoader()!.tinkerGraphicObjects[0].GetComponent<PerformanceComponent>();
        // Asks for the performance belonging to the trigger's own type, so a wrong kind being
        // registered counts as not built. The last arm stands for Scale; a type newly added to the
        // table would land there unless it gets an arm of its own.
        var built = performances is not null && type switch
        {
            TriggerType.Navigation => performances.HasPerformanceOfType<NavigationPerformance>(),
            TriggerType.Animation => performances.HasPerformanceOfType<SpriteAnimationPerformance>(),
            TriggerType.Highlight => performances.HasPerformanceOfType<HighlightActorPerformance>(),
            TriggerType.Move => performances.HasPerformanceOfType<MoveActorPerformance>(),
            TriggerType.Rotate => performances.HasPerformanceOfType<RotateActorPerformance>(),
            _ => performances.HasPerformanceOfType<ScaleActorPerformance>(),
        };
        return (built ? Verdict.Builds : Verdict.BuildsNothing, null);
    }

    /// <summary>
    /// A streaming-assets folder with one folder bundle: a two-page book whose first page has a cat with a flapping
    /// animation and one trigger of <paramref name="type"/> with <paramref name="parameters"/>, by default on the cat
    /// and tapped under Click.
    /// </summary>
    private static TempFolder BookWithTrigger(int type, string? parameters, int graphic = 0, int[]? prompts = null)
    {
        // The caller owns the returned folder and must dispose it after both judges have run.
        var folder = new TempFolder();
        var root = $"AssetBundles/{BundleName}/";
        // The name "cat" appears twice with different kinds, which is allowed because an asset is
        // found by name and kind together. The animation has no file; it refers to the sprite by
        // name.
        folder.Write(root + "bundle.json", new JsonObject
        {
            ["assets"] = new JsonArray(
                new JsonObject { ["name"] = $"{Book}.json", ["kind"] = "text", ["file"] = "stories/verdict.json" },
                new JsonObject { ["name"] = "cat", ["kind"] = "template", ["file"] = "templates/cat.json" },
                new JsonObject { ["name"] = "cat", ["kind"] = "sprite", ["file"] = "sprites/cat.png" },
                new JsonObject { ["name"] = "Flap", ["kind"] = "spriteAnimation", ["frames"] = new JsonArray("cat") }),
        }.ToJsonString());
        folder.Write(root + "templates/cat.json", """{ "name": "cat", "components": [ { "type": "SpriteRenderer", "sprite": "cat" } ] }""");
        // Single throws if the catalogue has no drawing, or more than one, with this key, so a
        // renamed drawing stops the test here and not later as a false verdict.
        folder.Write(root + "sprites/cat.png", PngRenderer.Render(ArtCatalogue.All().Single(d => d.Key == "cat")));
        // Params is stored as a JSON string holding JSON text, not as a nested object, which is
        // what lets the tables put malformed text in a well-formed book.
        var trigger = new JsonObject
        {
            ["type"] = type,
            ["prompts"] = new JsonArray([.. (prompts ?? [0]).Select(p => (JsonNode)p)]),
            ["invokers"] = new JsonArray(),
            ["sceneObjectId"] = graphic,
            ["Params"] = parameters,
        };
        // A function and not a shared object, because a JsonNode can have only one parent: adding
        // the same page to the array twice would throw.
        JsonObject Page() => new()
        {
            ["script"] = "GSManager",
            ["gameObjects"] = new JsonArray(new JsonObject { ["label"] = "Cat", ["imageName"] = "cat", ["Animations"] = new JsonArray("Flap") }),
            ["texts"] = new JsonArray(),
            ["timestamps"] = new JsonArray(),
            ["triggers"] = new JsonArray(),
        };
        var first = Page();
        // Replaces the empty list on the first page only. The second page stays without triggers
        // and gives pageNumber 1 somewhere to lead.
        first["triggers"] = new JsonArray(trigger);
        folder.Write(root + "stories/verdict.json", new JsonObject { ["pages"] = new JsonArray(first, Page()) }.ToJsonString());
        return folder;
    }
}
