/*
 * Checks the shelf scene as built: its art is present, its controls and settings panels are large
 * enough and do not overlap, and taps produce the right animation and analytics. The layout tests
 * turn scene objects into rectangles in canvas units through Bounds, so sizes and positions
 * compare on one scale whatever the view's scaling. Descendants finds panels by walking the object
 * tree, and IsWithin separates a button's own caption from free-standing labels. Each test opens
 * its own session on the sample library.
 */
using Pageweaver.Analytics;
using System.Numerics;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Settings;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Shelf;

public sealed class ShelfSceneTests
{
    [Fact]
    public void The_sample_shelf_opens_with_every_picture_sound_and_animator_of_its_art()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var screen = shelf.Screen;

        Assert.Empty(shelf.Log.At(LogLevel.Warning));
        Assert.Empty(shelf.Errors);
        // The sample has four books for this level and language, so the last two of the six slots
        // show no cover.
        Assert.Equal(
            ["Covers/differentplaces_en.png", "Covers/mycolours_en.png", "Covers/catanddog_en.png", "Covers/dayandnight_en.png", null, null],
            shelf.CoverNames);
        Assert.NotNull(shelf.World.Find("Background")!.GetComponent<Image>()!.Sprite);
        // Slots without a book are checked too, since their border, sound and overlay belong to
        // the slot and not to the book.
        Assert.All(screen.m_bookCovers!, slot =>
        {
            Assert.NotNull(slot.m_borderImage!.Sprite);
            Assert.NotNull(slot.m_bookLoadAudioSource!.Clip);
            // The overlay is inactive until its cover is tapped, so a search of active objects
            // alone could miss the spinner.
            Assert.NotNull(slot.m_bookLoadingOverlayWithLoadingSpinner!.GetComponentInChildren<LoadingSpinner>(includeInactive: true));
            Assert.False(slot.m_bookLoadingOverlayWithLoadingSpinner.ActiveSelf);
        });
        // Compared as ordered pairs, so a swapped button or a wrong colour fails as well as a
        // missing one.
        Assert.Equal(ShelfResources.Levels, screen.m_bookLevelButtons!.Select(b => (b.BookLevel, b.LevelColor)));
        Assert.All(screen.m_bookLevelButtons!, b => Assert.NotNull(b.m_animator!.Controller));
        Assert.All(new[] { screen.m_navigationButtonLeft!, screen.m_navigationButtonRight! }, arrow => Assert.NotNull(arrow.GetComponent<Image>()!.Sprite));
        Assert.NotNull(screen.m_bookAutoNarrateSpriteOn);
        Assert.NotNull(screen.m_bookAutoNarrateSpriteOff);
        Assert.NotNull(screen.m_bookAutoNarrateClickAudioSource!.Clip);
        var toggle = screen.m_readerLanguageToggle!;
        Assert.NotNull(toggle.m_toggleAnimator!.Controller);
        Assert.NotNull(toggle.m_firstLanguageSwitchClip);
        Assert.NotNull(toggle.m_secondLanguageSwitchClip);
    }

    [Fact]
    public void The_covers_stand_in_two_rows_of_three_and_every_control_is_a_large_target_inside_the_view()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var screen = shelf.Screen;
        // Slots are in reading order: 0 to 2 form the upper row and 3 to 5 the lower.
        var slots = screen.m_bookCovers!.Select(s => Bounds(s.SceneObject)).ToList();

        Assert.Equal([slots[0].Y, slots[0].Y, slots[0].Y, slots[3].Y, slots[3].Y, slots[3].Y], slots.Select(r => r.Y));
        // Y grows upwards in canvas units, so the upper row has the larger value.
        Assert.True(slots[0].Y > slots[3].Y);
        // Each lower slot must share its left edge with the slot above it.
        Assert.Equal([slots[0].X, slots[1].X, slots[2].X], slots.Skip(3).Select(r => r.X));
        Assert.True(slots[0].X < slots[1].X && slots[1].X < slots[2].X);
        var controls = new[]
            {
                screen.m_readerLanguageToggle!.SceneObject, screen.m_bookAutoNarrateButton!.SceneObject,
                screen.m_navigationButtonLeft!.SceneObject, screen.m_navigationButtonRight!.SceneObject,
            }
            .Concat(screen.m_bookLevelButtons!.Select(b => b.SceneObject))
            .Concat(screen.m_bookCovers!.Select(s => s.m_bookCoverImage!.SceneObject))
            .ToList();
        // The canvas rectangle stands for the visible area.
        var view = Bounds(shelf.World.Find("Canvas")!);
        foreach (var control in controls)
        {
            var r = Bounds(control);
            Assert.True(r.Width >= 150 && r.Height >= 150, $"{control.Name} is {r.Width} x {r.Height}");
            // Y is the lower edge here, so the rectangle's Bottom, which is Y plus height, is
            // really the upper edge. The four comparisons thus cover left, right, lower and upper.
            Assert.True(r.X >= view.X && r.Right <= view.Right && r.Y >= view.Y && r.Bottom <= view.Bottom, $"{control.Name} leaves the view");
        }

        for (int i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 tests each pair once and never a control against itself.
            // Rectangles that only share an edge do not count as intersecting.
            for (int j = i + 1; j < controls.Count; j++)
            {
                Assert.False(Bounds(controls[i]).IntersectsWith(Bounds(controls[j])), $"{controls[i].Name} overlaps {controls[j].Name}");
            }
        }
    }

    [Theory]
    [InlineData("SettingsPanel")]
    [InlineData("AddBooksPanel")]
    [InlineData("RemoveBooksPanel")]
    [InlineData("GatePanel")]
    public void Every_button_of_a_settings_panel_is_a_large_target_inside_it_clear_of_the_others_and_of_every_label(string panelName)
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        // The walk ignores whether an object is active, and Single fails if the name is missing or
        // used twice under the canvas.
        var panel = Descendants(shelf.World.Find("Canvas")!).Single(o => o.Name == panelName);
        var area = Bounds(panel);
        var buttons = panel.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.SceneObject).ToList();
        // A button's caption overlaps its button by design, so only labels outside all buttons are
        // kept for the overlap check.
        var labels = panel.GetComponentsInChildren<WordText>(includeInactive: true)
            .Where(l => buttons.All(b => !IsWithin(l.SceneObject, b)))
            .ToList();

        // Without this, a panel with no buttons would pass the loop below unchecked.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var r = Bounds(button);
            Assert.True(IsLarge(r), $"{button.Name} is {r.Width} x {r.Height}");
            Assert.True(r.X >= area.X && r.Right <= area.Right && r.Y >= area.Y && r.Bottom <= area.Bottom, $"{button.Name} leaves {panelName}");
            // The button itself is left out because a rectangle intersects itself.
            Assert.All(buttons.Where(b => b != button), other => Assert.False(r.IntersectsWith(Bounds(other)), $"{button.Name} overlaps {other.Name}"));
            Assert.All(labels, label => Assert.False(r.IntersectsWith(Bounds(label.SceneObject)), $"{button.Name} overlaps {label.SceneObject.Name}"));
        }
    }

    [Fact]
    public void The_settings_gear_is_a_large_target_inside_the_view()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var gear = Bounds(shelf.World.FindObjectOfType<SettingsHoldButton>()!.SceneObject);
        var view = Bounds(shelf.World.Find("Canvas")!);

        // The gear is not in the list of shelf controls tested above, so its size and place are
        // checked here.
        Assert.True(IsLarge(gear), $"the gear is {gear.Width} x {gear.Height}");
        Assert.True(gear.X >= view.X && gear.Right <= view.Right && gear.Y >= view.Y && gear.Bottom <= view.Bottom, "the gear leaves the view");
    }

    [Fact]
    public void A_tapped_cover_s_spinner_turns_while_its_overlay_is_shown()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        var spinner = shelf.Slot(2).m_bookLoadingOverlayWithLoadingSpinner!.GetComponentInChildren<LoadingSpinner>(includeInactive: true)!;

        shelf.TapCover(2);
        // Read after the tap has finished, so only turning during the next ten frames can make the
        // angles differ.
        var before = spinner.Transform.LocalEulerAngles.Z;
        shelf.Step(10);

        Assert.True(shelf.Slot(2).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
        Assert.NotEqual(before, spinner.Transform.LocalEulerAngles.Z);
        Assert.Equal([("catanddog", "CatAndDog_EN_L1")], shelf.Launches);
    }

    [Fact]
    public void Level_and_language_choices_are_shelf_touches_and_the_switch_and_covers_report_none()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);

        // Four taps should give three events: one touch each for level and language, none for the
        // narration switch, and a section visit, not a touch, for the cover.
        shelf.Tap(shelf.Level(1));
        shelf.Tap(shelf.Screen.m_readerLanguageToggle!);
        shelf.Tap(shelf.Screen.m_bookAutoNarrateButton!);
        shelf.TapCover(0);

        // Shelf events carry the shelf's ids (APP_ID 0, no SECTION_ID) and no book, whatever book was read last.
        var events = shelf.Analytics.Events;
        Assert.Equal(["IN_APP_TOUCH", "IN_APP_TOUCH", "IN_APP_SECTION"], events.Select(e => e.Name));
        // Parameter 2 names the touch, after the two ids; Take(2) leaves out the section visit,
        // which has a time in that place.
        Assert.Equal(["Shelf_Level_2", "Shelf_Language_Swahili"], events.Take(2).Select(e => e.Parameters[2].StringValue));
        Assert.All(events, e => Assert.Equal(["TABLET_ID", "APP_ID"], e.Parameters.Take(2).Select(p => p.Name)));
        Assert.All(events, e => Assert.Equal(0, e.Parameters[1].IntegerValue));
        Assert.All(events, e => Assert.DoesNotContain(e.Parameters, p => p.Name == "SECTION_ID"));
        // The time fields differ from event to event, so they are blanked on a copy and the rest
        // is compared by value with an empty context whose clock is "stepped". A leftover book
        // detail would break the equality.
        Assert.All(events, e => Assert.Equal(AnalyticsContext.None with { Clock = "stepped" }, e.Context with { TimeUtc = null, UtcOffsetMinutes = null }));
        // The blanked time is checked on its own: it must come from the stepped clock, within a
        // minute of its epoch, and not from the machine's clock.
        Assert.All(events, e => Assert.InRange(e.Context.TimeUtc!.Value, GameClock.HeadlessEpoch.ToUniversalTime(), GameClock.HeadlessEpoch.ToUniversalTime().AddMinutes(1)));
    }

    /// <summary>An object's rectangle in canvas units: x and y of its lower-left corner, width and height.</summary>
    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        // The walk starts at the object itself, so an object counts as within itself, and ends
        // after the root, whose parent is null.
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // Corners pass through the canvas's scale, so a size comes back a few millionths short.
    private static bool IsLarge(System.Drawing.RectangleF r) => r.Width >= ShelfScene.MinimumTarget - 0.01f && r.Height >= ShelfScene.MinimumTarget - 0.01f;

    /// <summary>
    /// Goes depth first with each parent before its children and leaves out the starting object: if
    /// A holds B, and B holds C and D, then A yields B, C, D.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject obj) => obj.Children.SelectMany(c => Descendants(c).Prepend(c));

    private static System.Drawing.RectangleF Bounds(SceneObject obj)
    {
        // The object needs a RectTransform. Corners 0 and 2 are diagonally opposite, so their
        // minimum and maximum span the whole rectangle.
        var corners = obj.RectTransform!.GetWorldCorners();
        // The fallback serves when the parent search yields nothing and the object carries the
        // canvas itself, since the view is measured by passing in the canvas.
        var canvas = obj.GetComponentInParent<Canvas>() ?? obj.GetComponent<Canvas>()!;
        // Dividing by the scale turns world units into canvas units: at a scale of 0.5, a width of
        // 75 becomes 150.
        var min = Vector3.Min(corners[0], corners[2]) / canvas.ScaleFactor;
        var max = Vector3.Max(corners[0], corners[2]) / canvas.ScaleFactor;
        return new System.Drawing.RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
