/*
 * Drives a shelf session with simulated touches through the held settings button, the teachers'
 * gate and the settings page, and checks what opens, what is stored and which touch events are
 * reported. A hold that lasts long enough opens the gate, and the right answers to its sums open
 * the page. OpenPage walks that whole path, while tests of the hold itself call
 * PressSettingsButton and Release separately. HoldButton, Gate and Page search the session's world
 * on each call, which matters after Restart, when a test has to look its controls up again. Stored
 * values are checked both through the static settings classes and by reading the preference file
 * with a second store.
 */
using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Storage;
using Pageweaver.Reading;
using Pageweaver.Scenes;
using Pageweaver.Settings;
using Pageweaver.Shelf;
using Pageweaver.Tests.Analytics;
using Pageweaver.Tests.Shelf;

namespace Pageweaver.Tests.Settings;

public sealed class ShelfSettingsTests
{
    /// <summary>
    /// The longest case stops 0.1 s short of the two-second limit, so a hold time shortened by that
    /// much or more would fail here.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.9f)]
    public void A_tap_or_a_hold_shorter_than_two_seconds_opens_nothing_and_logs_nothing(float seconds)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        // Building the shelf may itself write to the log, so the count is taken before the press
        // and the last assertion sees just what the press added.
        int logged = shelf.Log.Entries.Count;

        PressSettingsButton(shelf, seconds);
        Release(shelf);

        Assert.False(Page(shelf).IsOpen);
        Assert.False(Gate(shelf).IsOpen);
        Assert.False(HoldButton(shelf).IsHolding);
        // Releasing early also hides the progress bar, so a broken-off hold leaves nothing of
        // itself on the shelf.
        Assert.False(HoldButton(shelf).m_progressTrack!.ActiveSelf);
        Assert.Empty(shelf.Analytics.Events);
        Assert.Equal(logged, shelf.Log.Entries.Count);
    }

    /// <summary>
    /// The first case is the exact limit; in the second the finger stays down another 1.5 s after
    /// the gate has opened.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(3.5f)]
    public void A_hold_of_two_seconds_opens_the_teachers_gate_once_however_long_the_finger_stays_and_two_right_sums_open_the_page(float seconds)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);

        PressSettingsButton(shelf, seconds);
        // The finger is still down at this point, which shows that the gate opens from the elapsed
        // time and not from the release.
        Assert.True(Gate(shelf).IsOpen);
        Assert.False(Page(shelf).IsOpen);
        Release(shelf);

        // Lifting the finger that opened the gate must neither shut it nor count as an answer.
        Assert.True(Gate(shelf).IsOpen);
        // Opening the gate reports nothing; the open label arrives once the sums are answered and
        // the page is shown.
        Assert.Empty(TouchLabels(shelf));
        PassGate(shelf);
        Assert.False(Gate(shelf).IsOpen);
        Assert.True(Page(shelf).IsOpen);
        Assert.Equal([ShelfSettingsPage.OpenLabel], TouchLabels(shelf));
        Assert.Empty(shelf.Launches);
    }

    [Fact]
    public void The_bar_fills_while_the_button_is_held_and_the_gate_opens_the_moment_it_is_full()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var button = HoldButton(shelf);

        PressSettingsButton(shelf, 1f);
        Assert.True(button.m_progressTrack!.ActiveSelf);
        // The fill's right anchor is the held share of the full time: 1 s of 2 s gives 0.5.
        Assert.Equal(0.5f, button.m_progressFill!.AnchorMax.X, 3);
        var (trackMin, trackMax) = WorldBounds(button.m_progressTrack);
        var (fillMin, fillMax) = WorldBounds(button.m_progressFill.SceneObject);
        // The bar grows from the track's left edge, so after half the time its right edge stands
        // at the middle of the track.
        Assert.Equal(trackMin.X, fillMin.X, 3);
        Assert.Equal(trackMin.X + ((trackMax.X - trackMin.X) / 2), fillMax.X, 3);

        shelf.Host.StepSeconds(0.9f);
        Assert.False(Gate(shelf).IsOpen);
        // The hold has now lasted 1 + 0.9 = 1.9 s, and 1.9 / 2 = 0.95.
        Assert.Equal(0.95f, button.m_progressFill.AnchorMax.X, 3);

        // One frame of 1/60 s brings the hold to about 1.92 s, still too short. The five frames
        // after it reach 1.9 + 6/60 = 2 s, where the gate must open.
        shelf.Step();
        Assert.False(Gate(shelf).IsOpen);
        shelf.Step(5);
        Assert.True(Gate(shelf).IsOpen);
        // The bar disappears when the hold completes, although the finger has not been lifted.
        Assert.False(button.m_progressTrack.ActiveSelf);
    }

    [Fact]
    public void A_finger_that_wobbles_on_the_button_still_opens_the_gate()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var centre = ShelfSession.ScreenPointOf(HoldButton(shelf).SceneObject);

        PressSettingsButton(shelf, 0.5f);
        // Both moves stay near the centre of the button. The waits add up to exactly 0.5 + 0.5 + 1
        // = 2 s, so a hold that started over at either move would leave the gate shut at the end.
        shelf.Host.Input.Move(centre + new Vector2(20, -15));
        shelf.Host.StepSeconds(0.5f);
        shelf.Host.Input.Move(centre + new Vector2(-20, 15));
        shelf.Host.StepSeconds(1f);

        Assert.True(Gate(shelf).IsOpen);
    }

    [Fact]
    public void Moving_off_the_button_while_holding_ends_the_hold_even_when_the_finger_comes_back()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var button = HoldButton(shelf);
        var centre = ShelfSession.ScreenPointOf(button.SceneObject);

        PressSettingsButton(shelf, 1f);
        // A book cover serves as a place that is surely off the button. The move takes effect in
        // the next frame, hence the step before the assertions.
        shelf.Host.Input.Move(ShelfSession.ScreenPointOf(shelf.Slot(5).m_bookCoverImage!.SceneObject));
        shelf.Step();
        Assert.False(button.IsHolding);
        Assert.False(button.m_progressTrack!.ActiveSelf);

        shelf.Host.Input.Move(centre);
        // Back on the button the finger stays 2.5 s, longer than a whole hold, so a hold that
        // resumed or began anew without a fresh press would open the gate and fail the test.
        shelf.Host.StepSeconds(2.5f);
        Release(shelf);

        Assert.False(Page(shelf).IsOpen);
        Assert.False(Gate(shelf).IsOpen);
        Assert.Empty(shelf.Analytics.Events);
        Assert.Empty(shelf.Launches);
    }

    [Fact]
    public void The_shelf_under_the_open_page_takes_no_taps_until_the_page_is_closed()
    {
        using var library = ShelfLibrary.WithBooks(8);
        using var shelf = new ShelfSession(library.Folder);
        OpenPage(shelf);
        var screen = shelf.Screen;

        // Each kind of control on the shelf is tried once under the open page, and the assertions
        // below look at the state that each tap would have changed.
        shelf.TapCover(0);
        shelf.Tap(shelf.Level(1));
        shelf.Tap(screen.m_readerLanguageToggle!);
        shelf.Tap(screen.m_bookAutoNarrateButton!);
        shelf.Tap(screen.m_navigationButtonRight!);
        PressSettingsButton(shelf, 2.5f);
        // This is checked before the release, since lifting the finger ends a hold in any case and
        // would hide one that had wrongly begun.
        Assert.False(HoldButton(shelf).IsHolding);
        Release(shelf);

        Assert.Empty(shelf.Launches);
        Assert.False(shelf.Slot(0).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
        Assert.Equal(0, screen.CurrentlyActiveBookLevel);
        Assert.Equal(ReaderLanguage.English, shelf.StoredLanguage);
        Assert.True(ShelfManager.AutoNarrate);
        Assert.Equal(0, screen.PagingStartIndex);
        // The label of the first opening is still the only one, so neither the taps nor the second
        // long press were reported as touches.
        Assert.Equal([ShelfSettingsPage.OpenLabel], TouchLabels(shelf));

        shelf.Tap(Page(shelf).m_closeButton!);
        // The same tap that did nothing before now launches the book, which proves that it does
        // hit the cover and that the open page was what held it back.
        shelf.TapCover(0);

        Assert.False(Page(shelf).IsOpen);
        Assert.Equal([(ShelfLibrary.BundleName(0), ShelfLibrary.DocumentName(0, ReaderLanguage.English, 1))], shelf.Launches);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.75f)]
    [InlineData(3, 1f)]
    public void The_page_shows_the_stored_settings_and_saves_each_change_at_once_for_the_next_run(int switchTaps, float speed)
    {
        // The switch starts off, so an odd number of taps leaves it on: 1 and 3 taps end on, 2
        // taps end off.
        bool on = switchTaps % 2 == 1;
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        OpenPage(shelf);
        var page = Page(shelf);
        // This relies on a new session starting from the defaults; the parity of the taps and the
        // 1x case below both depend on it.
        AssertShows(page, controlsOn: false, speed: 1f);

        for (int i = 0; i < switchTaps; i++)
        {
            shelf.Tap(page.m_controlsSwitch!);
        }

        shelf.Tap(SpeedButton(page, speed));

        Assert.Equal(on, NarrationSettings.ControlsEnabled);
        Assert.Equal(speed, NarrationSettings.Speed.Rate);
        AssertShows(page, controlsOn: on, speed: speed);
        // A second store opened on the same file sees what has reached the disk, not what the
        // running session holds in memory.
        var saved = new PreferenceStore(shelf.World.Preferences.FilePath, () => DateTime.Now);
        // The fallback of -1 is neither on nor off, so a switch that was never written cannot pass
        // for a stored 0.
        Assert.Equal(on ? 1 : 0, saved.GetInt(NarrationSettings.ControlsKey, -1));
        // Choosing 1x again, the speed already chosen, stores nothing: the preference is left at its default, 1x.
        Assert.Equal(speed, saved.GetFloat(NarrationSettings.SpeedKey, 1f));

        // Closing and opening again within one run must show the stored values, not fall back to
        // the defaults.
        shelf.Tap(page.m_closeButton!);
        OpenPage(shelf);
        AssertShows(page, controlsOn: on, speed: speed);

        shelf.Restart();

        // The settings are read before the page is opened, so the restart alone must have brought
        // them back from the file.
        Assert.Equal(on, NarrationSettings.ControlsEnabled);
        Assert.Equal(speed, NarrationSettings.Speed.Rate);
        Assert.False(Page(shelf).IsOpen);
        OpenPage(shelf);
        // The page is looked up again here, because the variable from before the restart refers to
        // the earlier run's page.
        AssertShows(Page(shelf), controlsOn: on, speed: speed);
    }

    [Fact]
    public void The_reading_aloud_switch_is_off_at_first_and_each_change_is_kept_and_reported()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        OpenPage(shelf);
        var page = Page(shelf);
        var image = page.m_readingSwitchImage!;
        Assert.Equal("ReadingModeSwitch", page.m_readingSwitch!.SceneObject.Name);
        Assert.Same(page.m_switchOffSprite, image.Sprite);
        Assert.False(ReadingSettings.ModeEnabled);

        shelf.Tap(page.m_readingSwitch);
        Assert.True(ReadingSettings.ModeEnabled);
        Assert.Same(page.m_switchOnSprite, image.Sprite);
        // Each switch writes its own preference; turning reading aloud on must not touch the
        // narration controls.
        Assert.False(NarrationSettings.ControlsEnabled);
        Assert.Equal(1, new PreferenceStore(shelf.World.Preferences.FilePath, () => DateTime.Now).GetInt(ReadingSettings.ModeKey, -1));

        shelf.Restart();
        OpenPage(shelf);
        Assert.True(ReadingSettings.ModeEnabled);
        Assert.Same(Page(shelf).m_switchOnSprite, Page(shelf).m_readingSwitchImage!.Sprite);
        shelf.Tap(Page(shelf).m_readingSwitch!);

        Assert.False(ReadingSettings.ModeEnabled);
        // The events recorded before the restart are still in the list, so both runs appear in
        // order. There is no close label, because the page was never closed by its button.
        Assert.Equal(["Settings_Open", "Settings_ReadingMode_On", "Settings_Open", "Settings_ReadingMode_Off"], TouchLabels(shelf));
        // The label is compared as plain English text, so the test relies on the session starting
        // in English.
        Assert.Contains("Child reads aloud", Page(shelf).m_page!.GetComponentsInChildren<WordText>().Select(t => t.Text));
    }

    [Fact]
    public void The_recording_switch_is_off_at_first_beside_reading_aloud_and_each_change_is_kept_and_reported()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        OpenPage(shelf);
        var page = Page(shelf);
        Assert.Equal("ReadingRecordingSwitch", page.m_recordingSwitch!.SceneObject.Name);
        Assert.Same(page.m_switchOffSprite, page.m_recordingSwitchImage!.Sprite);
        Assert.False(ReadingSettings.RecordingEnabled);

        shelf.Tap(page.m_recordingSwitch);
        Assert.True(ReadingSettings.RecordingEnabled);
        // Recording and reading aloud are separate settings: switching one on leaves the other
        // off, in its stored value as well as in its picture below.
        Assert.False(ReadingSettings.ModeEnabled);
        Assert.Same(page.m_switchOnSprite, page.m_recordingSwitchImage.Sprite);
        Assert.Same(page.m_switchOffSprite, page.m_readingSwitchImage!.Sprite);
        Assert.Equal(1, new PreferenceStore(shelf.World.Preferences.FilePath, () => DateTime.Now).GetInt(ReadingSettings.RecordingKey, -1));

        shelf.Restart();
        OpenPage(shelf);
        // After the restart the picture must come from the stored value, since nothing has been
        // tapped on the new page yet.
        Assert.Same(Page(shelf).m_switchOnSprite, Page(shelf).m_recordingSwitchImage!.Sprite);
        shelf.Tap(Page(shelf).m_recordingSwitch!);

        Assert.False(ReadingSettings.RecordingEnabled);
        Assert.Equal(["Settings_Open", "Settings_ReadingRecording_On", "Settings_Open", "Settings_ReadingRecording_Off"], TouchLabels(shelf));
        Assert.Contains("Keep recordings", Page(shelf).m_page!.GetComponentsInChildren<WordText>().Select(t => t.Text));
    }

    [Fact]
    public void Every_use_of_the_page_is_a_touch_event_with_its_own_label_and_time()
    {
        using var culture = new CultureScope("");
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        OpenPage(shelf);
        var page = Page(shelf);

        shelf.Tap(page.m_controlsSwitch!);
        shelf.Tap(page.m_controlsSwitch!);
        // The page opens with 1x chosen, so 1x is tapped last; in this order each tap picks a
        // speed that is not already the chosen one.
        shelf.Tap(SpeedButton(page, 0.75f));
        shelf.Tap(SpeedButton(page, 0.5f));
        shelf.Tap(SpeedButton(page, 1f));
        shelf.Tap(page.m_closeButton!);

        Assert.Equal(
            [
                "Settings_Open", "Settings_NarrationControls_On", "Settings_NarrationControls_Off",
                "Settings_Speed_0.75x", "Settings_Speed_0.5x", "Settings_Speed_1x", "Settings_Close",
            ],
            TouchLabels(shelf));
        // TouchLabels keeps just the touch events, so this line is needed to show that no event of
        // another name was sent.
        Assert.All(shelf.Analytics.Events, e => Assert.Equal("IN_APP_TOUCH", e.Name));

        // The hold starts in the second frame (1/60 s) and ends two seconds later, on the shelf's clock.
        Assert.Equal("01/05/2026 09:00:02", Parameter(shelf.Analytics.Events[0], "TIME_OF_TOUCH"));
    }

    [Fact]
    public void The_settings_button_sits_in_a_corner_of_the_view_clear_of_every_other_control_and_the_page_is_on_top()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var screen = shelf.Screen;
        var button = HoldButton(shelf).SceneObject;
        // The corner check alone would not notice a neighbour reaching into the same corner, so
        // the button is compared with the toggles, the arrows, the level buttons and the covers
        // one by one.
        var others = new[]
            {
                screen.m_readerLanguageToggle!.SceneObject, screen.m_bookAutoNarrateButton!.SceneObject,
                screen.m_navigationButtonLeft!.SceneObject, screen.m_navigationButtonRight!.SceneObject,
            }
            .Concat(screen.m_bookLevelButtons!.Select(b => b.SceneObject))
            .Concat(screen.m_bookCovers!.Select(s => s.SceneObject));

        var view = shelf.World.Find("Canvas")!;
        var (min, max) = WorldBounds(button);
        var (viewMin, viewMax) = WorldBounds(view);
        Assert.True(min.X >= viewMin.X && min.Y >= viewMin.Y && max.X <= viewMax.X && max.Y <= viewMax.Y);
        // The left edge is compared with the view's middle across and the top edge with its middle
        // in height, so the whole button, not just its centre, lies in the quarter. World y grows
        // upwards.
        Assert.True(min.X > (viewMin.X + viewMax.X) / 2 && max.Y < (viewMin.Y + viewMax.Y) / 2, "the button is not in the bottom-right quarter");
        Assert.All(others, other => Assert.False(Overlap(button, other), $"the settings button overlaps {other.Name}"));
        // The order of children decides what lies on top. The settings object comes last in the
        // canvas, above the shelf, and inside it the gate comes last, directly above the page's
        // panel.
        Assert.Same(Page(shelf).SceneObject, view.Children[^1]);
        Assert.Same(Page(shelf).m_page, Page(shelf).SceneObject.Children[^2]);
        Assert.Same(Gate(shelf).m_gate, Page(shelf).SceneObject.Children[^1]);
    }

    [Theory]
    [InlineData(ReaderLanguage.English)]
    [InlineData(ReaderLanguage.Swahili)]
    public void The_page_is_drawn_from_the_shelf_s_art_and_its_words_fit_their_boxes_in_the_reading_font(ReaderLanguage language)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary, storedLanguage: language);
        // The page component can be found while the page is still closed, so the lookup may come
        // before the opening.
        var page = Page(shelf);
        OpenPage(shelf);

        Assert.Equal(ShelfResources.SettingsButton, HoldButton(shelf).m_targetImage!.Sprite?.Name);
        Assert.Equal(ShelfResources.SettingsPanel, shelf.World.Find("SettingsPanel")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal(ShelfResources.SwitchOn, page.m_switchOnSprite?.Name);
        Assert.Equal(ShelfResources.SettingsClose, page.m_closeButton!.GetComponent<Image>()!.Sprite?.Name);
        Assert.All(page.m_speedButtons!, b => Assert.Equal(ShelfResources.SpeedChoice, b.GetComponent<Image>()!.Sprite?.Name));
        Assert.NotNull(page.m_clickAudioSource!.Clip);
        // The order of these buttons matters: SpeedButton and AssertShows pair them by index with
        // the list of all speeds.
        Assert.Equal(
            ["Speed1x", "Speed0.75x", "Speed0.5x"],
            page.m_speedButtons!.Select(b => b.SceneObject.Name));

        var texts = page.m_page!.GetComponentsInChildren<WordText>().ToList();
        Assert.Contains(ReaderPhrases.For(language).NarrationControls, texts.Select(t => t.Text));
        Assert.Contains(ReaderPhrases.For(language).NarrationControlsHelp, texts.Select(t => t.Text));
        // This covers the texts of the whole page, so a phrase that grows too long in one language
        // fails with its own wording and sizes in the message.
        Assert.All(texts, text =>
        {
            Assert.NotNull(text.Font);
            var box = text.RectTransform.Rect;
            Assert.True(text.PreferredWidth <= box.Width && text.PreferredHeight <= box.Height, $"\"{text.Text}\" does not fit its box: {text.PreferredWidth} x {text.PreferredHeight} in {box.Width} x {box.Height}");
            // A label must not catch touches itself, or a tap on the words would not reach the
            // control they lie on.
            Assert.False(text.RaycastTarget);
        });
    }

    /// <summary>
    /// The lookup throws with its own message when the button is missing, so a test fails at the
    /// cause and not later on a null reference.
    /// </summary>
    private static SettingsHoldButton HoldButton(ShelfSession shelf) =>
        shelf.World.FindObjectOfType<SettingsHoldButton>() ?? throw new InvalidOperationException("The shelf has no settings button.");

    private static ShelfSettingsPage Page(ShelfSession shelf) =>
        shelf.World.FindObjectOfType<ShelfSettingsPage>() ?? throw new InvalidOperationException("The shelf has no settings page.");

    /// <summary>
    /// The button is found through the position of its rate in the list of speeds. The comparison
    /// is exact, so the caller must pass one of the listed rates; any other gives index -1 and the
    /// lookup throws.
    /// </summary>
    private static Button SpeedButton(ShelfSettingsPage page, float speed) =>
        page.m_speedButtons![NarrationSpeed.All.ToList().FindIndex(s => s.Rate == speed)];

    /// <summary>Puts the pointer down on the settings button and keeps it there for <paramref name="seconds"/> of game time after the press.</summary>
    private static void PressSettingsButton(ShelfSession shelf, float seconds)
    {
        shelf.Host.Input.Press(ShelfSession.ScreenPointOf(HoldButton(shelf).SceneObject));
        // The press needs one frame to be noticed before the time is counted, so a call with 2 s
        // lasts one frame longer than 2 s. The pointer stays down until Release.
        shelf.Step();
        shelf.Host.StepSeconds(seconds);
    }

    private static void Release(ShelfSession shelf)
    {
        shelf.Host.Input.Release();
        // Lifting the finger takes effect in the next frame, so the step belongs to the release.
        shelf.Step();
    }

    /// <summary>
    /// Expects the page to be closed and the pointer up, and leaves both the page open and the
    /// pointer up. The gate has to be passed on each call, also when the page was opened earlier in
    /// the same run.
    /// </summary>
    private static void OpenPage(ShelfSession shelf)
    {
        PressSettingsButton(shelf, SettingsHoldButton.DefaultHoldSeconds);
        Release(shelf);
        PassGate(shelf);
        // Failing here tells a broken way in apart from a fault in what the calling test is about.
        Assert.True(Page(shelf).IsOpen);
    }

    private static TeachersGate Gate(ShelfSession shelf) =>
        shelf.World.FindObjectOfType<TeachersGate>() ?? throw new InvalidOperationException("The shelf has no teachers' gate.");

    /// <summary>Answers the gate's sums as a teacher does, tapping the sum's number each time.</summary>
    private static void PassGate(ShelfSession shelf)
    {
        for (int i = 0; i < TeachersGate.SumsToPass; i++)
        {
            // The question is fetched anew in each round, because a right answer replaces it with
            // another sum whose answer may sit at another button.
            var question = Gate(shelf).Question!;
            shelf.Tap(Gate(shelf).m_choices![question.Choices.ToList().IndexOf(question.Answer)]);
        }
    }

    /// <summary>
    /// Checks the switch picture and every speed button, not just the chosen one. For 0.75 the
    /// second button must have the chosen colours and the first and third the unchosen ones, so two
    /// buttons lit at once would fail.
    /// </summary>
    private static void AssertShows(ShelfSettingsPage page, bool controlsOn, float speed)
    {
        Assert.Equal(controlsOn ? ShelfResources.SwitchOn : ShelfResources.SwitchOff, page.m_controlsSwitchImage!.Sprite?.Name);
        var speeds = NarrationSpeed.All;
        for (int i = 0; i < speeds.Count; i++)
        {
            var button = page.m_speedButtons![i];
            bool chosen = speeds[i].Rate == speed;
            Assert.Equal(chosen ? ShelfSettingsPage.ChosenColor : ShelfSettingsPage.UnchosenColor, button.GetComponent<Image>()!.Color);
            var label = button.SceneObject.GetComponentInChildren<WordText>()!;
            Assert.Equal(speeds[i].ButtonText, label.Text);
            Assert.Equal(chosen ? ShelfSettingsPage.ChosenInkColor : ShelfSettingsPage.InkColor, label.Color);
        }
    }

    /// <summary>
    /// Keeps the order in which the events were sent, so callers can compare the whole course of a
    /// test with one list.
    /// </summary>
    private static List<string?> TouchLabels(ShelfSession shelf) =>
        shelf.Analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").Select(e => Parameter(e, "LABEL")).ToList();

    /// <summary>
    /// Fails when the event lacks the parameter and also when it carries it twice.
    /// </summary>
    private static string? Parameter(AnalyticsEvent e, string name) => e.Parameters.Single(p => p.Name == name).StringValue;

    private static (Vector3 Min, Vector3 Max) WorldBounds(SceneObject obj)
    {
        // Corners 0 and 2 lie diagonally opposite, which is enough for an upright rectangle.
        // Taking the smaller and larger value on each axis gives the right bounds even if the
        // rectangle is mirrored.
        var corners = obj.RectTransform!.GetWorldCorners();
        return (Vector3.Min(corners[0], corners[2]), Vector3.Max(corners[0], corners[2]));
    }

    private static bool Overlap(SceneObject a, SceneObject b)
    {
        var (aMin, aMax) = WorldBounds(a);
        var (bMin, bMax) = WorldBounds(b);
        // Two rectangles overlap when their spans cross on both axes. The comparisons are strict,
        // so controls that merely touch, such as spans 0 to 10 and 10 to 20, do not count as
        // overlapping.
        return aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
    }
}
