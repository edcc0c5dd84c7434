/*
 * Checks that BookSourceChecker reports nothing for a sound book and names the fault in each
 * broken one. Book and Page build a small valid book in English and Swahili, and each row of
 * Broken changes one of its parts and gives a piece of the message expected. The checker learns
 * which art exists through the Art.Contains callback, so no picture files are needed.
 */
using Pageweaver.Forge.Content;

namespace Pageweaver.Forge.Tests.Content;

public class BookSourceCheckerTests
{
    private static readonly HashSet<string> Art = ["meadow", "cat", "bird", "home"];

    /// <summary>
    /// The page under test is page 0 and copies of EndPage fill the rest. With the default of two
    /// pages, a Navigation can only lead to page 1.
    /// </summary>
    private static BookSource Book(PageSource page, int pageCount = 2) => new()
    {
        Bundle = "tiny",
        FileName = "Tiny",
        Title = new() { ["en"] = "Tiny", ["sw"] = "Ndogo" },
        Cover = new CoverSource { Background = "meadow" },
        Levels = new() { ["1"] = new LevelSource() },
        Animations = new() { ["Flap"] = new AnimationSource { Frames = ["bird"] } },
        Pages = [page, .. Enumerable.Repeat(EndPage, pageCount - 1)],
    };

    /// <summary>
    /// Must stay above Broken: static fields are initialised in the order they are written, and
    /// Broken's books take this page in through Book. Declared later, it would still be null there.
    /// </summary>
    private static readonly PageSource EndPage = new()
    {
        Script = "EndPage",
        Pictures = [new PictureSource { Label = "Home", Art = "home" }],
        Text = new() { ["en"] = new() { ["1"] = [new StanzaSource { Text = "The End." }] }, ["sw"] = new() { ["1"] = [new StanzaSource { Text = "Mwisho." }] } },
    };

    /// <summary>
    /// Both default texts link a word to Cat, and the default Highlight, which sets no prompts, is
    /// enough for that link. Passing actions replaces the default list and does not add to it,
    /// which is why the Navigation rows bring their own Highlight.
    /// </summary>
    private static PageSource Page(IEnumerable<ActionSource>? actions = null, string en = "A [cat](Cat) sat.", string sw = "Paka [ameketi](Cat).") => new()
    {
        Pictures = [new PictureSource { Label = "Cat", Art = "cat", Animations = ["Flap"] }],
        Text = new() { ["en"] = new() { ["1"] = [new StanzaSource { Text = en }] }, ["sw"] = new() { ["1"] = [new StanzaSource { Text = sw }] } },
        Actions = [.. actions ?? [new ActionSource { Picture = "Cat", Kind = "Highlight" }]],
    };

    [Fact]
    public void A_sound_book_has_no_problems() =>
        Assert.Empty(BookSourceChecker.Check(Book(Page()), Art.Contains));

    /// <summary>
    /// The two Navigation rows stand just outside the range on either side: 0 is the first page and
    /// 2 is past the last index of a two-page book.
    /// </summary>
    private static readonly (BookSource Book, string Expected)[] Broken =
    [
        (Book(Page()) with { Bundle = "Tiny Book" }, "bundle \"Tiny Book\""),
        (Book(Page()) with { Title = new() { ["en"] = "Tiny" } }, "no Swahili title"),
        (Book(Page()) with { Levels = new() { ["one"] = new LevelSource() } }, "reading level \"one\""),
        (Book(Page() with { Script = "GSManagerX" }), "page 0: script \"GSManagerX\""),
        (Book(Page() with { Pictures = [new PictureSource { Label = "Cat", Art = "lion" }] }), "unknown picture \"lion\""),
        (Book(Page(sw: "Paka  ameketi.")), "page 0 (sw, level 1): A stanza has words separated by single spaces"),
        (Book(Page(en: "A [cat](Dog) sat.")), "linked to unknown picture \"Dog\""),
        (Book(Page([new ActionSource { Picture = "Cat", Kind = "Highlight", On = ["Click"] }])), "has no PairedClick action"),
        (Book(Page([new ActionSource { Picture = "Cat", Kind = "Jump" }])), "kind \"Jump\""),
        (Book(Page([new ActionSource { Picture = "Cat", Kind = "Highlight", On = ["Click", "AutoPlay"] }])), "prompt \"AutoPlay\""),
        (Book(Page([new ActionSource { Picture = "Cat", Kind = "Navigation", Page = 0 }, new ActionSource { Picture = "Cat", Kind = "Highlight" }])), "a Navigation needs a page from 1 to 1"),
        (Book(Page([new ActionSource { Picture = "Cat", Kind = "Navigation", Page = 2 }, new ActionSource { Picture = "Cat", Kind = "Highlight" }])), "a Navigation needs a page"),
        (Book(Page([new ActionSource { Picture = "Cat", Kind = "Move" }])), "a Move needs \"by\""),
        (Book(Page([new ActionSource { Picture = "Cat", Kind = "Animation", Animation = "Run" }])), "an Animation needs one of the book's animations"),
        (Book(Page([new ActionSource { Picture = "Cat", Kind = "Highlight", PairedPictures = ["Dog"] }])), "unknown paired picture \"Dog\""),
        (Book(Page()) with { Pages = [Page()] }, "the last page's script must be EndPage"),
    ];

    /// <summary>
    /// The theory is given indexes, not books; they follow the table's length, so a new row is run
    /// without further changes.
    /// </summary>
    public static TheoryData<int> BrokenBooks() => [.. Enumerable.Range(0, Broken.Length)];

    [Theory]
    [MemberData(nameof(BrokenBooks))]
    public void Each_fault_is_named_with_its_place(int fault)
    {
        var (book, expected) = Broken[fault];
        // One matching problem is enough. A row may cause others too, such as the Move row, which
        // also drops the Highlight that the linked word relies on.
        Assert.Contains(BookSourceChecker.Check(book, Art.Contains), problem => problem.Contains(expected, StringComparison.Ordinal));
    }
}
