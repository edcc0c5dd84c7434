using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Runtime;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Tests.Shelf;

public sealed class ShelfToBookTests
{
    /// <summary>
    /// Crosses 4 books, 2 languages and 2 level positions into 16 rows. The last number is the
    /// button's position on the screen; the level itself is read from that button in the test.
    /// </summary>
    public static TheoryData<int, ReaderLanguage, int> EveryShelvedBook()
    {
        var books = new TheoryData<int, ReaderLanguage, int>();
        for (int book = 0; book < 4; book++)
        {
            foreach (var language in new[] { ReaderLanguage.English, ReaderLanguage.Swahili })
            {
                foreach (var levelPosition in new[] { 0, 1 })
                {
                    books.Add(book, language, levelPosition);
                }
            }
        }

        return books;
    }

    [Fact]
    public void A_child_goes_from_the_shelf_into_a_book_and_home_again_and_the_shelf_visit_is_stored()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary, storeEvents: true);
        shelf.Host.StepSeconds(2f);

        shelf.TapCover(2);
        double tapped = shelf.World.Clock.TimeAsDouble;
        shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600);
        shelf.Step();

        Assert.True(shelf.World.Clock.TimeAsDouble - tapped >= 3.5);
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.NotNull(LoadAssetFromJSON.storyBookJson);
        Assert.NotEmpty(shelf.World.FindObjectsOfType<GTinkerText>());
        Assert.Null(shelf.World.FindObjectOfType<ShelfUI>());

        shelf.Tap(shelf.World.Find(BookScene.HomeButtonName)!);
        shelf.Step();

        Assert.Equal(ShelfScene.Name, shelf.World.Scenes.ActiveSceneName);
        Assert.False(shelf.Manager.StartedLoadingABook);
        Assert.Equal(0, shelf.Screen.PagingStartIndex);
        Assert.All(shelf.Screen.m_bookCovers!, slot => Assert.False(slot.m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf));
        Assert.True(AnalyticsHelper.Flush());
        var stored = AnalyticsStore.ReadAll(shelf.DataFolder)!.Select(e => e.Event).ToList();
        var visit = stored.First(e => e.Name == "IN_APP_SECTION");
        Assert.Equal(["TABLET_ID", "APP_ID", "TIME_ENTER", "TIME_SPENT"], visit.Parameters.Select(p => p.Name));
        Assert.Equal(0, visit.Parameters[1].IntegerValue);
        Assert.InRange(visit.Parameters[3].DoubleValue, 2.0, 2.1);
        Assert.Contains(stored, e => e.Name == "IN_APP_TOUCH" && e.Parameters.Any(p => p.StringValue == "Button_Home"));
    }

    [Theory]
    [MemberData(nameof(EveryShelvedBook))]
    public void Every_book_of_the_sample_library_opens_from_its_cover_in_both_languages_and_levels(int book, ReaderLanguage language, int levelPosition)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        // The session opens in English, so only the Swahili rows need the toggle.
        if (language == ReaderLanguage.Swahili)
        {
            shelf.Tap(shelf.Screen.m_readerLanguageToggle!);
        }

        shelf.Tap(shelf.Level(levelPosition));
        // Asked of the catalogue before the cover is tapped, with the level of the button just
        // pressed.
        var expected = shelf.Catalogue.GetBookFileNameAndAssetBundle(book, language, shelf.Level(levelPosition).BookLevel);
        shelf.TapCover(book);
        shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600);
        shelf.Step();

        Assert.Equal((expected.AssetBundleName, expected.FileName), (ShelfManager.SelectedBookAssetBundle, ShelfManager.SelectedBookFileName));
        Assert.Equal(expected.AssetBundleName, ShelfManager.LoadedAssetBundle?.Name);
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.NotEmpty(LoadAssetFromJSON.storyBookJson!.pages!);
        Assert.NotEmpty(shelf.World.FindObjectsOfType<GTinkerText>());
        // Errors about cover pictures are tolerated here; any other error fails the row.
        Assert.DoesNotContain(shelf.Errors, e => !e.StartsWith("Unable to get cover image", StringComparison.Ordinal));
    }

    // A stored reader language that names no language used to leave the shelf with no cover able to open a book.
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_language_that_does_not_exist_reads_as_English_with_one_warning_and_a_cover_opens(int stored)
    {
        // C# does not check a cast from int to an enum, so 7 or -1 reaches the preferences
        // unchanged before the shelf opens.
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary, storedLanguage: (ReaderLanguage)stored);

        shelf.TapCover(2);
        shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600);
        shelf.Step();

        Assert.Equal("CatAndDog_EN_L1", ShelfManager.SelectedBookFileName);
        Assert.NotEmpty(shelf.World.FindObjectsOfType<GTinkerText>());
        Assert.Equal(
            [$"The preference \"reader_language\" holds {stored}, which is not one of its values; it is read as 0."],
            shelf.Log.At(LogLevel.Warning));
        // Reading the value as 0 must not overwrite what is stored.
        Assert.Equal(stored, shelf.World.Preferences.GetInt(ShelfUI.m_readerLanguagePrefsKeyword));
    }

    [Fact]
    public void A_second_book_from_another_bundle_opens_after_coming_home()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        shelf.TapCover(0);
        shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600);
        shelf.Tap(shelf.World.Find(BookScene.HomeButtonName)!);
        shelf.Step();

        shelf.TapCover(3);
        shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600);
        shelf.Step();

        Assert.Equal("dayandnight", ShelfManager.LoadedAssetBundle?.Name);
        Assert.Equal("DayAndNight_EN_L1", ShelfManager.SelectedBookFileName);
        // One message for each of the two covers tapped, so neither tap started a load twice.
        Assert.Equal(2, shelf.Log.At(LogLevel.Information).Count(m => m.StartsWith("Loading book: ", StringComparison.Ordinal)));
    }
}
