/*
 * Checks how a pointer press finds its object and what reaches the scene manager. The tests place
 * pictures and words at known spots, press or tap through the headless host's input, step frames,
 * and read either the session's touch reports or the calls noted by a RecordingSceneManager put in
 * the dispatcher's place for the page's own. The later tests cover the dispatcher itself,
 * GGameManager: its single static instance, scene loading, the home button and the start of
 * auto-narration. That instance and ShelfManager.AutoNarrate are static, so they outlive a single
 * object.
 */
using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Interaction;

public sealed class InputDispatchTests
{
    // Two 2 x 2 pictures overlapping around the origin, and one far to the right.
    private static FixtureBook Pictures(float zA, float zB) => new FixtureBook(Document(
        [Page(graphics: [Graphic("A", "box", x: 0, z: zA), Graphic("B", "box", x: 0.5f, z: zB), Graphic("Far", "box", x: 6)])], textStartY: -400))
        .Picture("box", 200, 200);

    /// <summary>
    /// Redirects the dispatcher to a recorder on an object of its own. A frame is stepped so that
    /// the recorder's start-up is over, and whatever it noted until then is cleared; tests
    /// therefore see only the calls they cause themselves.
    /// </summary>
    private static RecordingSceneManager Record(ReaderSession session)
    {
        var recorder = new SceneObject("Recorder").AddComponent<RecordingSceneManager>();
        GGameManager.Instance!.sceneManager = recorder;
        session.Step();
        recorder.Calls.Clear();
        return recorder;
    }

    [Theory]
    [InlineData(-1f, 0f, "Graphic_A")]
    [InlineData(0f, -1f, "Graphic_B")]
    public void The_object_with_the_smallest_local_z_under_the_pointer_receives_the_tap(float zA, float zB, string touched)
    {
        using var session = new ReaderSession(Pictures(zA, zB));

        // At 200 pixels and 100 per unit each picture is 2 units wide: A covers x -1 to 1 and B
        // -0.5 to 1.5, so x 0.25 lies on both and only z decides.
        session.Host.Tap(ReaderSession.ScreenAt(0.25f, 0));

        Assert.Equal([touched], session.Touches);
    }

    [Theory]
    [InlineData("", "", "Graphic_B")]
    [InlineData(", \"orderInLayer\": 2", "", "Graphic_A")]
    [InlineData("", ", \"orderInLayer\": 2", "Graphic_B")]
    public void Of_two_pictures_at_the_same_depth_the_one_drawn_on_top_receives_the_tap(string extraA, string extraB, string touched)
    {
        // B is made after A, so at the same sorting order it is drawn over A.
        using var session = new ReaderSession(new FixtureBook(Document(
            [Page(graphics: [Graphic("A", "box", x: 0, extra: extraA), Graphic("B", "box", x: 0.5f, extra: extraB)])], textStartY: -400)).Picture("box", 200, 200));

        // Both pictures keep z 0, so depth is a tie and the sorting order decides first, then the
        // later creation: A wins only when its order of 2 beats B's default.
        session.Host.Tap(ReaderSession.ScreenAt(0.25f, 0));

        Assert.Equal([touched], session.Touches);
    }

    [Theory]
    [InlineData(0.2f, "Text_the")]
    [InlineData(0.8f, "Text_cat")]
    public void A_press_in_the_space_between_two_words_goes_to_the_nearer_word(float across, string touched)
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["the cat"])], textStartY: 0)));
        session.Step();
        float right = Edge(session.Object("Text_the"), right: true), left = Edge(session.Object("Text_cat"), right: false);

        // The point lies in the gap, outside both rectangles: 0.2 of the way across is nearer to
        // "the", 0.8 nearer to "cat". Measuring the edges keeps this true whatever the width of
        // the space.
        session.Host.Tap(ReaderSession.ScreenAt(right + ((left - right) * across), session.Object("Text_the").Transform.Position.Y));

        Assert.Equal([touched], session.Touches);
    }

    [Fact]
    public void Every_words_touch_area_is_at_least_60_pixels_wide_and_high_in_a_1280_by_720_window()
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["a I to cat"])], textStartY: 0, fontSize: 30)));
        session.Step();

        // The view is 10.8 world units high over 720 pixels.
        const float SixtyPixels = 60 * 10.8f / 720;
        // The limit comes to 60 * 10.8 / 720 = 0.9 world units. Single letters such as "a" and "I"
        // are the hard case, since their glyphs are much narrower than that.
        foreach (var word in session.Loader.tinkerTextObjects)
        {
            var box = word.GetComponent<Pageweaver.Platform.Physics2D.BoxCollider2D>()!;
            // The collider's size is in the word's local units, so it is multiplied by the
            // accumulated scale of its parents before it is compared with world units.
            var scale = word.Transform.LossyScale;
            Assert.True(box.Size.X * scale.X >= SixtyPixels - 0.001f && box.Size.Y * scale.Y >= SixtyPixels - 0.001f, $"{word.Name}'s touch area is {box.Size.X * scale.X:0.000} x {box.Size.Y * scale.Y:0.000}");
        }
    }

    // The world x of a word's rectangle's left or right edge.
    private static float Edge(SceneObject word, bool right)
    {
        var rect = word.RectTransform!.Rect;
        // The rectangle is local to the word; the matrix brings its edge into world space, and
        // only x is kept because the callers take y from the word's position.
        return Vector3.Transform(new Vector3(right ? rect.XMax : rect.XMin, 0, 0), word.Transform.LocalToWorldMatrix).X;
    }

    [Theory]
    [InlineData(3f, "Text_cat")]
    [InlineData(-5f, "Graphic_Big")]
    public void Words_are_ordered_by_their_z_inside_the_stanza_and_graphics_by_their_own_z(float graphicZ, string touched)
    {
        // The word stands on the canvas plane (world z 90) at local z 0; the graphic covers it at the world's root.
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["cat"], graphics: [Graphic("Big", "box", z: graphicZ)])], textStartY: 0)).Picture("box", 400, 400));
        Assert.Equal(90, session.Object("Text_cat").Transform.Position.Z, 3);

        // By world z the word at 90 would lose to the graphic both times. Its local z of 0 is what
        // counts: it beats 3 and loses to -5.
        session.Tap("Text_cat");

        Assert.Equal(touched, session.Touches[^1]);
    }

    [Fact]
    public void Each_pointer_phase_hands_the_front_object_or_a_reset_to_the_scene_manager()
    {
        using var session = new ReaderSession(Pictures(0, 1));
        var recorder = Record(session);
        var onA = ReaderSession.ScreenAt(-0.5f, 0);
        var nowhere = ReaderSession.ScreenAt(-6, 4);

        // The frame of the press records nothing, so two steps give a single "held:A". Two frames
        // over empty space give two resets, and the release reports "up" for Far, the object then
        // under the pointer, followed by the closing reset.
        session.Host.Input.Press(onA);
        session.Step();
        session.Step();
        session.Host.Input.Move(nowhere);
        session.Step(2);
        session.Host.Input.Move(ReaderSession.ScreenAt(6, 0));
        session.Step();
        session.Host.Input.Release();
        session.Step();
        // The press on A travelled away before it was let go, so it is no tap on A.
        Assert.Equal(["held:A", "reset:MouseCurrentlyDown", "reset:MouseCurrentlyDown", "held:Far", "up:Far", "reset:MouseUp"], recorder.Calls);

        recorder.Calls.Clear();
        session.Host.Input.Press(onA);
        session.Step();
        // A press alone is not yet a tap: "down" is held back until the pointer is let go on the
        // same object, and then comes just before "up".
        Assert.DoesNotContain(recorder.Calls, c => c.StartsWith("down", StringComparison.Ordinal));
        session.Host.Input.Release();
        session.Step();
        Assert.Equal(["down:A", "up:A", "reset:MouseUp"], recorder.Calls.Where(c => !c.StartsWith("held", StringComparison.Ordinal)));

        // Pressing and releasing over nothing brings only the release's reset; the three idle
        // frames after it add no calls.
        recorder.Calls.Clear();
        session.Host.Input.Press(nowhere);
        session.Step();
        session.Host.Input.Release();
        session.Step();
        session.Step(3);
        Assert.Equal(["reset:MouseUp"], recorder.Calls);
    }

    [Fact]
    public void Without_a_scene_manager_events_are_dropped()
    {
        using var session = new ReaderSession(Pictures(0, 1));
        // Both kinds of event are tried without a receiver: a tap on a picture, and a press held
        // over empty space, which would otherwise send resets.
        GGameManager.Instance!.sceneManager = null;

        session.Host.Tap(ReaderSession.ScreenAt(0, 0));
        session.Host.Input.Press(ReaderSession.ScreenAt(-6, 4));
        session.Step(3);

        Assert.Empty(session.Touches);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void The_dispatcher_registers_itself_and_a_second_one_is_warned_about_and_destroyed()
    {
        using var session = new ReaderSession(Pages(1));
        var first = GGameManager.Instance!;
        Assert.Same(session.Object("GameManager").GetComponent<GGameManager>(), first);

        var second = new SceneObject("SecondManager");
        second.AddComponent<GGameManager>();
        // The second dispatcher is removed by the end of this step, with its whole object, and the
        // first one keeps the registration.
        session.Step();

        Assert.Contains("GAME MANAGER: WARNING - THERE IS ALREADY AN INSTANCE OF GAME MANAGER RUNNING - DESTROYING THIS ONE.", session.Log.At(LogLevel.Warning));
        Assert.False(second.IsAlive());
        Assert.Same(first, GGameManager.Instance);

        // Loading the scene again destroys the first dispatcher and registers a new one. The
        // warning count stays at one, so the replacement was not taken for a duplicate.
        session.World.Scenes.LoadScene(Scenes.BookScene.Name);
        Assert.False(first.IsAlive());
        Assert.NotSame(first, GGameManager.Instance);
        Assert.Single(session.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_scene_loaded_handler_and_LoadSceneManager_run_the_page_start_again()
    {
        using var session = new ReaderSession(Pages(1));
        var recorder = Record(session);

        GGameManager.Instance!.LoadSceneManager();
        // The scene name is arbitrary: the page start is expected to follow whatever name the
        // handler is given.
        GGameManager.Instance.OnSceneLoaded("any scene");

        Assert.Equal(["start", "start"], recorder.Calls);
    }

    [Fact]
    public void The_home_button_reports_its_touch_and_opens_the_shelf_at_the_end_of_the_frame()
    {
        using var session = new ReaderSession(Pages(2));

        session.Tap(Scenes.BookScene.HomeButtonName);

        Assert.Equal("Button_Home", session.Touches[^1]);
        Assert.Equal(ReaderSession.ShelfScene, session.World.Scenes.ActiveSceneName);
        // The shelf has no dispatcher, so leaving the book must also clear the static instance and
        // not keep a destroyed one.
        Assert.Null(GGameManager.Instance);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AutoNarrate_starts_auto_play_only_with_the_switch_on(bool switchOn, bool playing)
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["the cat"])])));
        var stanzaManager = session.Object("Canvas").GetComponent<GStanzaManager>()!;
        // The switch is set after the page has opened, so the direct call below is what starts
        // auto-play. The page has neither timings nor a narration clip, and auto-play is still
        // expected to start.
        ShelfManager.AutoNarrate = switchOn;

        GGameManager.Instance!.AutoNarrate();

        Assert.Equal(playing, stanzaManager.IsAutoPlaying());
    }

    [Fact]
    public void AutoNarrate_on_a_page_without_words_starts_nothing()
    {
        using var session = new ReaderSession(Pages(1), autoNarrate: false);
        // Emptying the page takes its words away while the stanza manager stays, so the call meets
        // an empty page with the switch on.
        session.Loader.EmptyPage();
        ShelfManager.AutoNarrate = true;

        GGameManager.Instance!.AutoNarrate();

        Assert.False(session.Object("Canvas").GetComponent<GStanzaManager>()!.IsAutoPlaying());
    }

    [Fact]
    public void The_initializer_reports_a_book_scene_without_a_dispatcher()
    {
        using var host = new HeadlessHost();
        // This test builds a bare host instead of a ReaderSession, so it clears the static reader
        // state itself; a dispatcher instance left from another test would keep the message from
        // appearing.
        ReaderState.ResetAll();

        new SceneObject("GameManager").AddComponent<GGameManagerInitializer>();

        // The initializer is expected to log this message and nothing more at that level, with the
        // instance still null afterwards.
        Assert.Equal(["NO GAME MANAGER INSTANCE FOUND - CREATING ONE!"], host.LogSink.At(LogLevel.Information));
        Assert.Null(GGameManager.Instance);
    }

    [Fact]
    public void The_highlight_yellow_keeps_its_alpha_of_249()
    {
        Assert.Equal(new Color(0.92941177f, 0.9529412f, 0f, 249.0f), GGameManager.yellow);
    }
}
