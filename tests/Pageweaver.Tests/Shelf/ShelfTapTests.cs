/*
 * Checks where and when a tap on the shelf counts: either side of the language toggle, a level
 * already chosen, a second cover while a book loads, and covers whose story document cannot be
 * read. Most of the tests run on the repository's sample library and read the usage events the
 * session keeps in memory; the last builds its own library so that it can damage the files before
 * the shelf opens.
 */
using System.Numerics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Shelf;

public sealed class ShelfTapTests
{
    // The screen point at a share of the way across an object's rectangle, halfway up.
    private static Vector2 Across(SceneObject obj, float share)
    {
        var corners = obj.RectTransform!.GetWorldCorners();
        // Corner 0 is bottom left, 1 top left and 3 bottom right, so the lerp moves along the
        // bottom edge and the added half edge lifts the point to mid-height. A share of 0.5 gives
        // the centre.
        var world = Vector3.Lerp(corners[0], corners[3], share) + ((corners[1] - corners[0]) / 2f);
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Shares of 0.15 and 0.85 land on the English and Swahili names, and choosing the current
    /// language records no touch. A tap in the middle, 0.5, switches to the other language.
    /// </summary>
    [Theory]
    [InlineData(ReaderLanguage.English, 0.15f, ReaderLanguage.English, new string[0])]
    [InlineData(ReaderLanguage.English, 0.85f, ReaderLanguage.Swahili, new[] { "Shelf_Language_Swahili" })]
    [InlineData(ReaderLanguage.Swahili, 0.85f, ReaderLanguage.Swahili, new string[0])]
    [InlineData(ReaderLanguage.Swahili, 0.15f, ReaderLanguage.English, new[] { "Shelf_Language_English" })]
    [InlineData(ReaderLanguage.English, 0.5f, ReaderLanguage.Swahili, new[] { "Shelf_Language_Swahili" })]
    [InlineData(ReaderLanguage.Swahili, 0.5f, ReaderLanguage.English, new[] { "Shelf_Language_English" })]
    public void A_tap_on_a_languages_name_chooses_that_language_and_one_on_the_language_chosen_changes_nothing(ReaderLanguage stored, float across, ReaderLanguage chosen, string[] touches)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary, storedLanguage: stored);

        shelf.Host.Tap(Across(shelf.Screen.m_readerLanguageToggle!.SceneObject, across));
        shelf.Step();

        Assert.Equal(chosen, shelf.StoredLanguage);
        Assert.Equal(chosen, shelf.Screen.m_readerLanguageToggle!.m_currentLanguage);
        Assert.Equal(touches, shelf.Analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").Select(e => e.Parameters[2].StringValue));
    }

    [Fact]
    public void A_second_cover_tapped_while_a_book_loads_shows_no_spinner_plays_nothing_and_opens_nothing()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);

        shelf.TapCover(0);
        shelf.TapCover(2);
        // Tapping the loading cover again must not launch it twice either, so three taps leave a
        // single launch.
        shelf.TapCover(0);

        Assert.True(shelf.Slot(0).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
        Assert.False(shelf.Slot(2).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
        Assert.False(shelf.Slot(2).m_bookLoadAudioSource!.IsPlaying);
        Assert.Single(shelf.Launches);
    }

    [Fact]
    public void A_tap_on_the_level_already_chosen_records_nothing()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);

        // Level 0 is active on opening, so of these three taps only the first on Level(1) is
        // recorded, under the one-based name Shelf_Level_2.
        shelf.Tap(shelf.Level(0));
        shelf.Tap(shelf.Level(1));
        shelf.Tap(shelf.Level(1));

        Assert.Equal(["Shelf_Level_2"], shelf.Analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").Select(e => e.Parameters[2].StringValue));
    }

    [Fact]
    public void A_cover_whose_story_document_is_broken_or_missing_is_dimmed_silent_and_opens_nothing()
    {
        using var library = ShelfLibrary.WithBooks(3);
        string Document(int book) => $"AssetBundles/{ShelfLibrary.BundleName(book)}/{ShelfLibrary.DocumentName(book, ReaderLanguage.English, 1).ToLowerInvariant()}.json";
        // Book 1 gets JSON that breaks off midway and book 2 loses its file, both before the
        // session opens, since the covers are already dimmed after the first frame.
        library.WriteFile(Document(1), System.Text.Encoding.UTF8.GetBytes("{\"pages\": [{\"texts\": "));
        File.Delete(Path.Combine(library.Folder, Document(2)));
        using var shelf = new ShelfSession(library.Folder);

        Assert.Equal([false, true, true], Enumerable.Range(0, 3).Select(s => shelf.Slot(s).IsDimmed));
        shelf.TapCover(1);
        shelf.TapCover(2);
        Assert.Empty(shelf.Launches);
        Assert.All([1, 2], s =>
        {
            Assert.False(shelf.Slot(s).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
            Assert.False(shelf.Slot(s).m_bookLoadAudioSource!.IsPlaying);
        });
        // One warning for each dimmed cover; counting after the taps shows that these added no
        // more.
        Assert.Equal(2, shelf.Log.At(Pageweaver.Platform.Runtime.LogLevel.Warning).Count(m => m.Contains("cannot be opened, so its cover is dimmed", StringComparison.Ordinal)));

        shelf.TapCover(0);
        Assert.Single(shelf.Launches);
    }
}
