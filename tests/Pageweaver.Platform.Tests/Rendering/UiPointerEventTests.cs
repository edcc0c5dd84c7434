/*
 * Drives the route from a pointer position to UI handlers: the top-most raycast target under the
 * pointer is found, then handlers on it or its parents are called. Tests place elements on a
 * canvas, press, move and release through the headless host, and read the outcome from a log list
 * or from PointerLog. A press takes effect when the host steps, so the tests that press by hand
 * step after each stage. The last tests leave hit testing aside and look at the button's handler
 * list itself.
 */
using System.Numerics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tests.Fixtures;
using Xunit;

namespace Pageweaver.Platform.Tests.Rendering;

public class UiPointerEventTests
{
    // With a 1920 x 1080 screen one reference unit of the canvas is one pixel, and the canvas's centre is the screen's.
    private static readonly Vector2 Centre = new(960, 540);

    private static Button MakeButton(SceneObject canvas, string name, Vector2 anchored, List<string> log)
    {
        var obj = TestScene.Element(name, canvas, anchored, new Vector2(200, 100));
        // The Image is what the pointer hits. The Button beside it turns a press and release into
        // a click.
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => log.Add(name + " clicked"));
        return button;
    }

    private sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// A press is expected to have a target, so a null one would throw here. A release may
        /// happen over nothing, which the method below records as "nothing".
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => Events.Add("down " + eventData.Target!.Name);

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up " + (eventData.Target?.Name ?? "nothing"));
    }

    [Fact]
    public void A_button_is_clicked_by_a_press_and_release_on_it_and_calls_its_handlers_in_order()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var log = new List<string>();
        var button = MakeButton(TestScene.Canvas().SceneObject, "Home", Vector2.Zero, log);
        button.OnClick.AddListener(() => log.Add("second handler"));

        // The button reaches 100 to the side and 50 up from the centre, so (90, 40) is just inside
        // its corner.
        host.Tap(Centre + new Vector2(90, 40));

        Assert.Equal(["Home clicked", "second handler"], log);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_is_no_click()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var log = new List<string>();
        var canvas = TestScene.Canvas().SceneObject;
        MakeButton(canvas, "Left", new Vector2(-300, 0), log);
        MakeButton(canvas, "Right", new Vector2(300, 0), log);

        // Left covers x from -400 to -200 around the centre and Right covers 200 to 400. The press
        // starts on one and ends on the other, so neither is clicked.
        host.Input.Press(Centre + new Vector2(-300, 0));
        host.Step();
        host.Input.Move(Centre + new Vector2(300, 0));
        host.Step();
        host.Input.Release();
        host.Step();
        // An offset of 120 lies in the gap between the buttons, so a full tap there must click
        // nothing either.
        host.Tap(Centre + new Vector2(120, 0));

        Assert.Empty(log);
    }

    [Fact]
    public void Only_the_top_most_raycast_target_gets_the_pointer()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var log = new List<string>();
        var canvas = TestScene.Canvas().SceneObject;
        MakeButton(canvas, "Below", Vector2.Zero, log);
        // Made after the button under the same canvas, the cover lies on top. It has no button of
        // its own, yet as a raycast target it swallows the first tap instead of letting it
        // through.
        var cover = TestScene.Element("Cover", canvas, Vector2.Zero, new Vector2(50, 50)).AddComponent<Image>();

        host.Tap(Centre);
        cover.RaycastTarget = false;
        host.Tap(Centre);
        cover.RaycastTarget = true;
        // The cover reaches 25 from the centre and the button 100, so a tap at 60 passes the cover
        // by and still hits the button. The two expected clicks are therefore those of the second
        // and third taps.
        host.Tap(Centre + new Vector2(60, 0));

        Assert.Equal(["Below clicked", "Below clicked"], log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_is_hidden_is_not_clicked()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var log = new List<string>();
        var button = MakeButton(TestScene.Canvas().SceneObject, "Home", Vector2.Zero, log);

        button.Interactable = false;
        host.Tap(Centre);
        // Interactable is switched back on so that the second tap tests the inactive object alone.
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        host.Tap(Centre);

        Assert.Empty(log);
    }

    [Fact]
    public void Press_and_release_go_to_handlers_on_the_element_or_its_parents()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var canvas = TestScene.Canvas().SceneObject;
        var panel = TestScene.Element("Panel", canvas, Vector2.Zero, new Vector2(400, 400));
        var handler = panel.AddComponent<PointerLog>();
        // The panel has no Image, so the icon is what gets hit. The event climbs to the panel's
        // handler but still names the icon as its target.
        TestScene.Element("Icon", panel, Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();

        host.Input.Press(Centre);
        host.Step();
        // The panel spans 760 to 1160 across and 340 to 740 up, so (10, 10) is over nothing. The
        // handler that received the press gets the release all the same, with a null target.
        host.Input.Move(new Vector2(10, 10));
        host.Input.Release();
        host.Step();

        Assert.Equal(["down Icon", "up nothing"], handler.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_next_handler_runs()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var log = new List<string>();
        var button = MakeButton(TestScene.Canvas().SceneObject, "Home", Vector2.Zero, log);
        // Clearing the handler from MakeButton puts the throwing one first, so "after" can be
        // logged only if the call loop goes on past the exception.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("handler broke"));
        button.OnClick.AddListener(() => log.Add("after"));

        host.Tap(Centre);

        Assert.Equal(["after"], log);
        Assert.Contains("handler broke", host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void A_copied_button_has_its_own_handlers()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var log = new List<string>();
        var button = MakeButton(TestScene.Canvas().SceneObject, "Home", Vector2.Zero, log);

        // The copy starts with the handler already registered on the source, and adding one more
        // gives it 2. A list shared between them would make the click on the source log "copy
        // only" as well.
        var copy = host.World.Instantiate(button.SceneObject, button.SceneObject.Parent).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => log.Add("copy only"));
        button.Click();

        Assert.Equal(["Home clicked"], log);
        Assert.Equal(2, copy.OnClick.HandlerCount);
    }
}
