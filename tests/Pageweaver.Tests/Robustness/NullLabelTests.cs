using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// A graphic whose label is a JSON null (the long bad-book run's seed 32245 gave one on the colouring page): its
/// object had no name, and the colouring page's start, which reads every object's name, failed in the frame loop.
/// </summary>
public sealed class NullLabelTests
{
    [Theory]
    [InlineData("CrayonColorManager")]
    [InlineData("GSManager")]
    public void A_graphic_without_a_label_gets_an_empty_name_and_its_page_starts_and_answers_taps(string script)
    {
        var unnamed = Graphic("Cat", "box", x: -4, y: -2).Replace("\"label\": \"Cat\"", "\"label\": null", StringComparison.Ordinal);
        var book = new FixtureBook(Document(
            [
                Page(texts: ["first"]),
                Page(script: script, texts: ["red, blue."], graphics: [unnamed, Graphic("RedCrayon", "box", x: 2, y: -2)]),
                Page(texts: ["last"]),
            ],
            textStartY: 300)).Picture("box");
        using var session = new ReaderSession(book);

        session.Tap(session.RightArrow);
        session.Tap(session.Loader.tinkerGraphicObjects[0]);
        session.Tap("RedCrayon");
        session.Tap(session.RightArrow);

        Assert.Equal(2, LoadAssetFromJSON.pageNumber);
        Assert.Empty(session.Errors);
    }
}
