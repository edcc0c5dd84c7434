using Pageweaver.Platform.Runtime;
using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// A trigger whose Params is a JSON null (the long bad-book run's seed 5212 gave one on a later page): the page turn
/// used to unwind with a bare "Value cannot be null", leaving the page's later triggers unwired.
/// </summary>
public sealed class NullTriggerParamsTests
{
    private const string MoveUp = """{"EndValues": {"x": 0, "y": 3, "z": 0}, "duration": 0.5}""";

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void A_null_params_reads_as_empty_with_one_warning_and_the_pages_later_triggers_still_work(int type)
    {
        var broken = Trigger(type, 0, [0]).Replace("\"Params\": \"\"", "\"Params\": null", StringComparison.Ordinal);
        var book = new FixtureBook(Document(
            [
                Page(texts: ["first"]),
                Page(texts: ["a b"], graphics: [Graphic("Cat", "box", x: -4, y: -2), Graphic("Dog", "box", x: 2, y: -2)], triggers: [broken, Trigger(9, 1, [0], null, MoveUp)]),
                Page(texts: ["last"]),
            ],
            textStartY: 300)).Picture("box");
        using var session = new ReaderSession(book);

        session.Tap(session.RightArrow);

        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Assert.Equal(["Trigger (0) on page (1) has null Params; it is read as empty and adds no performance."], session.Log.At(LogLevel.Warning));
        Assert.Empty(session.Errors);
        session.Tap("Cat");
        session.Tap("Dog");
        session.Host.StepSeconds(0.6f);
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Assert.Equal(-2f, session.Object("Cat").Transform.Position.Y, 3);
        Assert.Equal(3f, session.Object("Dog").Transform.Position.Y, 3);

        // Back and forth again: the page is built anew from the same document without repeating the warning.
        session.Tap(session.LeftArrow);
        session.Tap(session.RightArrow);
        Assert.Single(session.Log.At(LogLevel.Warning));
        Assert.Empty(session.Errors);
    }
}
