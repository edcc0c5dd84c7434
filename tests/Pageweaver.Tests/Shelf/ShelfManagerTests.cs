/*
 * Checks what a tap on a cover sets off in ShelfManager: the selected book, the log and analytics
 * entries, the delayed change to the book scene, and the narration switch carried into it. Each
 * test opens its own ShelfSession on the sample library, drives it with taps and stepped frames,
 * and reads the outcome from the manager, the session's records or the active scene. The
 * selection, the loaded bundle and AutoNarrate are static members, so they can still be read once
 * the shelf scene has gone.
 */
using System.Globalization;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Runtime;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Tests.Analytics;

namespace Pageweaver.Tests.Shelf;

public sealed class ShelfManagerTests
{
    [Fact]
    public void A_cover_tap_records_the_book_reports_the_shelf_visit_and_says_what_it_loads()
    {
        // TIME_ENTER is compared as text in the "G" format, which varies by culture, so the
        // culture is fixed before the session starts.
        using var culture = new CultureScope("en-GB");
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        // Read before the test steps any frame, because TIME_ENTER must give the moment of entry
        // and not that of the tap two seconds later.
        var entered = shelf.World.Clock.LocalNow;
        shelf.Step(119);

        shelf.TapCover(2);

        Assert.Equal("CatAndDog_EN_L1", ShelfManager.SelectedBookFileName);
        Assert.Equal("catanddog", ShelfManager.SelectedBookAssetBundle);
        Assert.True(shelf.Manager.StartedLoadingABook);
        var visit = Assert.Single(shelf.Analytics.Events);
        Assert.Equal("IN_APP_SECTION", visit.Name);
        Assert.Equal(["TABLET_ID", "APP_ID", "TIME_ENTER", "TIME_SPENT"], visit.Parameters.Select(p => p.Name));
        Assert.Equal(5001, visit.Parameters[0].IntegerValue);
        Assert.Equal(0, visit.Parameters[1].IntegerValue);
        Assert.Equal(entered.ToString("G", CultureInfo.GetCultureInfo("en-GB")), visit.Parameters[2].StringValue);

        // The shelf started at time 0 and the cover is pressed in frame 121 and released in frame 122, at 121/60 s.
        Assert.Equal(AnalyticsParameterKind.Double, visit.Parameters[3].Kind);
        Assert.Equal(121 / 60.0, visit.Parameters[3].DoubleValue, 6);
        // The two messages differ in the case of "book"; the prefix "Loading" admits both and
        // drops unrelated information messages.
        Assert.Equal(["Loading book: CatAndDog_EN_L1 from: catanddog", "Loading Book: CatAndDog_EN_L1"], shelf.Log.At(LogLevel.Information).Where(m => m.StartsWith("Loading", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_book_scene_replaces_the_shelf_three_and_a_half_seconds_after_the_tap_and_not_before()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        shelf.TapCover(0);
        // Taken after TapCover returns, so the wait is measured from the end of the tap.
        double tapped = shelf.World.Clock.TimeAsDouble;

        // At 60 frames a second the limit is ten seconds, well past the expected 3.5, so a False
        // here means the switch never came.
        Assert.True(shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName != ShelfScene.Name, maxFrames: 600));

        // The scene switches at the end of the frame that lets it in; the next frame is the book scene's first.
        double switched = shelf.World.Clock.TimeAsDouble - tapped;
        Assert.Equal(BookScene.Name, shelf.World.Scenes.ActiveSceneName);
        // The lower bound proves the scene is not let in early; the upper one leaves a tenth of a
        // second, six frames, for the switch to take effect.
        Assert.InRange(switched, ShelfManager.LoadDelaySeconds + ShelfManager.ActivationDelaySeconds, 3.6);
    }

    [Fact]
    public void The_shelf_stays_on_screen_with_the_overlay_while_the_book_scene_is_held_back()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        shelf.TapCover(1);

        // A tenth of a second short of the full wait, so the book scene must still be held back.
        shelf.Host.StepSeconds(3.4f);

        Assert.Equal(ShelfScene.Name, shelf.World.Scenes.ActiveSceneName);
        Assert.True(shelf.Slot(1).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
    }

    [Fact]
    public void Two_covers_tapped_in_quick_succession_launch_the_first_once_and_only_the_first_shows_its_overlay()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);

        shelf.TapCover(0);
        // This tap lands while the first book is loading, so it must leave no launch, visit,
        // overlay or sound of its own.
        shelf.TapCover(3);

        Assert.Equal([("differentplaces", "DifferentPlaces_EN_L1")], shelf.Launches);
        Assert.Equal("DifferentPlaces_EN_L1", ShelfManager.SelectedBookFileName);
        // The lower-case "book" matters: a launch also logs "Loading Book: ", which this ordinal
        // prefix leaves out, so one match means one launch.
        Assert.Single(shelf.Log.At(LogLevel.Information), m => m.StartsWith("Loading book: ", StringComparison.Ordinal));
        Assert.Single(shelf.Analytics.Events);
        Assert.True(shelf.Slot(0).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
        Assert.True(shelf.Slot(0).m_bookLoadAudioSource!.IsPlaying);
        Assert.False(shelf.Slot(3).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
        Assert.False(shelf.Slot(3).m_bookLoadAudioSource!.IsPlaying);

        shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600);
        Assert.Equal("differentplaces", ShelfManager.LoadedAssetBundle!.Name);
    }

    [Fact]
    public void Launches_ignored_while_loading_still_leave_the_first_book_selected()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        // Calling the manager directly bypasses the covers, so this tests the manager's own
        // refusal of a second launch.
        shelf.Manager.onBookSceneLoadClick("mycolours", "MyColours_EN_L2");

        shelf.Manager.onBookSceneLoadClick("catanddog", "CatAndDog_SW_L1");

        Assert.Equal(("mycolours", "MyColours_EN_L2"), (ShelfManager.SelectedBookAssetBundle, ShelfManager.SelectedBookFileName));
    }

    [Fact]
    public void An_odd_number_of_switch_taps_opens_the_book_without_narration_and_the_next_shelf_shows_the_switch_off()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var screen = shelf.Screen;
        Assert.Same(screen.m_bookAutoNarrateSpriteOn, screen.m_bookAutoNarrateImage!.Sprite);

        // The switch starts on, so three taps take it off, on and off again.
        for (int tap = 0; tap < 3; tap++)
        {
            shelf.Tap(screen.m_bookAutoNarrateButton!);
        }

        Assert.False(ShelfManager.AutoNarrate);
        Assert.Same(screen.m_bookAutoNarrateSpriteOff, screen.m_bookAutoNarrateImage.Sprite);
        Assert.True(screen.m_bookAutoNarrateClickAudioSource!.IsPlaying);

        shelf.TapCover(2);
        shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600);
        // Gives the book scene a second to get going before its narration state is read.
        shelf.Host.StepSeconds(1f);
        Assert.False(shelf.World.FindObjectOfType<GStanzaManager>()!.IsAutoPlaying());

        shelf.World.FindObjectOfType<GGameManager>()!.MenuClick();
        shelf.Step(2);
        // Screen is read again from the session because the earlier local belongs to the shelf
        // that the book scene replaced.
        Assert.Same(shelf.Screen.m_bookAutoNarrateSpriteOff, shelf.Screen.m_bookAutoNarrateImage!.Sprite);
    }

    [Fact]
    public void With_the_switch_left_on_the_book_narrates_its_first_page_by_itself()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);

        shelf.TapCover(2);
        shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600);
        shelf.Host.StepSeconds(1f);

        Assert.True(shelf.World.FindObjectOfType<GStanzaManager>()!.IsAutoPlaying());
    }

    [Fact]
    public void Without_its_screen_the_manager_says_so_and_the_shelf_is_inert()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary, open: false);
        shelf.Load();
        var cover = shelf.Slot(0);
        // Cleared after loading but before the test's first step, and after the cover was fetched,
        // so there is still something to tap.
        shelf.Manager.m_shelfUI = null;

        shelf.Step();
        shelf.Tap(cover.m_bookCoverImage!);

        // Exactly one message is expected, although a frame and a tap both follow the loss of the
        // screen.
        Assert.Equal(["Please make sure the ShelfUI is assigned on: ShelfManager"], shelf.Errors);
        Assert.Empty(shelf.Launches);
        Assert.Empty(shelf.Analytics.Events);
        // The field is static, so this also relies on no selection from an earlier test being left
        // behind.
        Assert.Null(ShelfManager.SelectedBookFileName);
    }
}
