using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// A trigger whose Params the record reader cannot read, on the first page or a later one: it is skipped with one error
/// naming page and trigger, and the page is still assembled in full (its later triggers, word clips and highlights).
/// Before, the reader's failure unwound out of the page's assembly from that trigger on.
/// </summary>
public sealed class UnreadableTriggerParamsTests
{
    private const string MoveUp = """{"EndValues": {"x": 0, "y": 3, "z": 0}, "duration": 0.5}""";
    private const string Timings = """[{"start": 0, "end": 400, "audio": "ding"}, {"start": 400, "end": 800, "audio": "ding"}]""";

    private static readonly string TooDeep = string.Concat(Enumerable.Repeat("{\"a\": ", 70)) + "1" + new string('}', 70);

    public static TheoryData<int, int, string, string> Cases => new()
    {
        { 0, 9, "{", "There is an open JSON object or array that should be closed (line 1, byte 2)." },
        { 1, 9, "{\"duration\": 1", "(line 1, byte 15, field duration)." },
        { 1, 10, "[1, 2]", "Expected an object (RotateParams), found an array (line 1, byte 1)." },
        { 1, 11, "{\"duration\": \"slow\"}", "Expected a number (float), found a string (line 1, byte 14, field duration)." },
        { 0, 6, "{\"pageNumber\": 1.5}", "The number 1.5 is not a whole number that fits an int (line 1, byte 16, field pageNumber)." },
        { 1, 8, "{} and more", "'a' is invalid after a single JSON value. Expected end of data (line 1, byte 4)." },
        { 1, 7, "{\"AnimationName\": 3}", "Expected a string, found a number (line 1, byte 19, field AnimationName)." },
        { 1, 9, TooDeep, "read next JSON object (line 1, byte 385)." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_trigger_is_skipped_with_one_error_and_the_rest_of_the_page_is_built(int page, int type, string parameters, string reasonEnd)
    {
        string[] triggers = [Trigger(type, 0, [0], null, parameters), Trigger(9, 1, [0, 1], [Invoker(0, 1, symmetric: true)], MoveUp)];
        string PageOf(int number) => number == page
            ? Page(texts: ["a b"], graphics: [Graphic("Cat", "box", x: -4, y: -2), Graphic("Dog", "box", x: 2, y: -2)], timestamps: Timings, triggers: triggers)
            : Page(texts: ["other"]);
        var book = new FixtureBook(Document([PageOf(0), PageOf(1)], textStartY: 300)).Picture("box").Clip("ding", 0.3f);
        using var session = new ReaderSession(book);
        if (page == 1)
        {
            session.Tap(session.RightArrow);
        }

        Assert.Equal(page, LoadAssetFromJSON.pageNumber);
        var error = Assert.Single(session.Errors);
        Assert.StartsWith($"Trigger (0) on page ({page}) is skipped: its Params cannot be read: ", error);
        Assert.EndsWith(reasonEnd, error);
        Assert.Null(session.Object("Cat").GetComponent<PerformanceComponent>());

        // The trigger after it is wired, with its pairing; the words have their clips and their highlights.
        Assert.Equal(2, session.Object("Dog").GetComponent<PerformanceComponent>()!.GetPerformancesOfType<MoveActorPerformance>().Length);
        Assert.Contains(session.Object("Dog").GetComponent<GTinkerGraphic>()!, session.Object("Text_b").GetComponent<GTinkerText>()!.pairedGraphics);
        Assert.All(session.Loader.tinkerTextObjects, word =>
        {
            Assert.Equal("ding", word.GetComponent<AudioSource>()!.Clip!.Name);
            Assert.True(word.GetComponent<PerformanceComponent>()!.HasPerformanceOfType<HighlightTextPerformance>());
        });

        session.Tap("Text_b");
        session.Host.StepSeconds(0.6f);
        Assert.Equal(3f, session.Object("Dog").Transform.Position.Y, 3);
        Assert.Equal(-2f, session.Object("Cat").Transform.Position.Y, 3);

        // Leaving the page and coming back builds it again without saying the same problem twice.
        session.Tap(page == 1 ? session.LeftArrow : session.RightArrow);
        session.Tap(page == 1 ? session.RightArrow : session.LeftArrow);
        Assert.Single(session.Errors);
    }
}
