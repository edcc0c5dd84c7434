/*
 * Plays the shipped sample books from the streaming assets folder, rather than fixture documents,
 * to check the page scripts that belong to particular pages. OpenShipped selects and opens a book,
 * TurnTo pages forward until the wanted kind of scene manager is in charge, and the tests then tap
 * words, pictures and buttons by object name.
 */
using Pageweaver.Interaction;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Tests.Interaction;

public sealed class SampleBookScriptsTests
{
    private static readonly string[] Colours = ["blue", "green", "yellow", "red"];

    /// <summary>
    /// The session starts unopened because the selected bundle and file name must be in place
    /// before Open loads the book.
    /// </summary>
    private static ReaderSession OpenShipped(string bundle, string fileName)
    {
        var session = new ReaderSession(null, open: false, streamingAssetsFolder: SampleLibrary.StreamingAssets);
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        session.Open();
        return session;
    }

    private static void TurnTo<T>(ReaderSession session) where T : GSManager
    {
        while (session.SceneManager is not T)
        {
            var page = LoadAssetFromJSON.pageNumber;
            session.Loader.LoadNextPage();
            session.Step();
            // If a turn leaves the page number as it was, the book has no such page ahead, and the
            // test fails here instead of looping forever.
            Assert.NotEqual(page, LoadAssetFromJSON.pageNumber);
        }
    }

    /// <summary>
    /// Gives a colour only when its balloon and fish are both active and both objects of the other
    /// three colours are inactive. A mixed state, such as a blue balloon with a green fish, counts
    /// as neither shown nor hidden and gives null.
    /// </summary>
    private static string? Shown(ReaderSession session)
    {
        var shown = Colours.Where(c => session.Object($"balloon_{c}control").ActiveSelf && session.Object($"fish_{c}control").ActiveSelf).ToList();
        var hidden = Colours.Count(c => !session.Object($"balloon_{c}control").ActiveSelf && !session.Object($"fish_{c}control").ActiveSelf);
        return shown.Count == 1 && hidden == 3 ? shown[0] : null;
    }

    [Theory]
    [InlineData("MyColours_EN_L1", "Text_blue.", "Text_green,")]
    [InlineData("MyColours_SW_L1", "Text_bluu.", "Text_kijani,")]
    [InlineData("MyColours_EN_L2", "Text_blue.", "Text_green,")]
    [InlineData("MyColours_EN_L3", "Text_blue.", "Text_green,")]
    [InlineData("MyColours_SW_L3", "Text_bluu.", "Text_kijani,")]
    public void The_colouring_page_of_the_sample_book_switches_its_colours(string fileName, string blueWord, string greenWord)
    {
        using var session = OpenShipped("mycolours", fileName);
        TurnTo<CrayonColorManager>(session);
        Assert.Equal("red", Shown(session));

        // Words and pictures take turns, and each tap asks for a colour other than the one
        // showing, so a tap without effect cannot pass.
        session.Tap(blueWord);
        Assert.Equal("blue", Shown(session));
        session.Tap("YellowBird");
        Assert.Equal("yellow", Shown(session));
        session.Tap(greenWord);
        Assert.Equal("green", Shown(session));
        session.Tap("RedCrayon");
        Assert.Equal("red", Shown(session));

        Assert.Equal([blueWord, "Graphic_YellowBird", greenWord, "Graphic_RedCrayon"], session.Touches.TakeLast(4));
        Assert.Empty(session.Errors);
    }

    [Theory]
    [InlineData("catanddog", "CatAndDog_EN_L1")]
    [InlineData("mycolours", "MyColours_SW_L2")]
    public void The_end_page_of_a_sample_book_restarts_it_and_returns_home(string bundle, string fileName)
    {
        using var session = OpenShipped(bundle, fileName);
        // Copied before paging on, so that the page shown after the restart can be compared with
        // the one the book opened on.
        var firstWords = session.Words.ToList();
        TurnTo<EndPage>(session);

        session.Tap(EndPage.ReadAgainButtonName);
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.Equal(firstWords, session.Words);

        TurnTo<EndPage>(session);
        session.Tap(EndPage.HomeButtonName);

        Assert.Equal(ReaderSession.ShelfScene, session.World.Scenes.ActiveSceneName);
        Assert.Equal(["Button_Read_Again_End", "Button_Home_End"], session.Touches.Where(t => t.EndsWith("_End", StringComparison.Ordinal)));
        Assert.Empty(session.Errors);
    }
}
