/*
 * Establishes which UI elements claim a press without carrying a PointerClaim: those with a button
 * or a pointer handler, on themselves or on their parent. Element builds the scene for a named
 * case, Watch adds a component that logs the pointer phase and claim on each Update, and the tests
 * compare that log with the expected frames. Input comes from the headless host, except for the
 * click that begins and ends within one frame, which needs a world with its own input device.
 */
using System.Numerics;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tests.Fixtures;
using Xunit;

namespace Pageweaver.Platform.Tests.Rendering;

public class PressClaimTests
{
    private static readonly Vector2 Centre = new(960, 540);

    private static List<string> Watch()
    {
        var seen = new List<string>();
        new SceneObject("Watcher").AddComponent<ClaimWatcher>().Seen = seen;
        return seen;
    }

    // A 100 x 100 element at the centre of the screen, with what the case gives it.
    private static SceneObject Element(string kind)
    {
        // A world must exist before this runs, since the camera and the elements are created
        // without naming one.
        TestScene.MainCamera();
        var element = TestScene.Element("Control", TestScene.Canvas().SceneObject, Vector2.Zero, new Vector2(100, 100));
        element.AddComponent<Image>();
        // A kind with no case here, such as "plain picture", leaves the element with its Image
        // alone, which makes it the example that answers nothing.
        switch (kind)
        {
            case "button":
                element.AddComponent<Button>();
                break;
            case "press handler":
                element.AddComponent<PressHandler>();
                break;
            case "release handler":
                element.AddComponent<ReleaseHandler>();
                break;
            case "button on the parent":
                // The button goes on the canvas object while the press lands on the child, so the
                // claim has to be found by looking up the hierarchy.
                element.Parent!.AddComponent<Button>();
                break;
        }

        return element;
    }

    [Theory]
    [InlineData("button")]
    [InlineData("press handler")]
    [InlineData("release handler")]
    [InlineData("button on the parent")]
    public void A_press_on_an_element_that_answers_the_pointer_is_claimed_from_its_first_frame_through_its_release(string kind)
    {
        using var host = new HeadlessHost();
        Element(kind);
        var seen = Watch();

        host.Input.Press(Centre);
        host.Step(2);
        host.Input.Release();
        host.Step(2);

        Assert.Equal(["down claimed", "held claimed", "up claimed", "idle"], seen);
    }

    [Theory]
    [InlineData("button", 300f)]
    [InlineData("plain picture", 0f)]
    public void A_press_elsewhere_or_on_an_element_that_answers_nothing_is_left_to_the_world(string kind, float offset)
    {
        using var host = new HeadlessHost();
        Element(kind);
        var seen = Watch();

        // With 300 the press falls outside the element's half width of 50. With 0 it hits the
        // plain picture, which must not claim it.
        host.Input.Press(Centre + new Vector2(offset, 0));
        host.Step();
        host.Input.Release();
        host.Step();

        Assert.Equal(["down", "up"], seen);
    }

    [Fact]
    public void A_press_released_in_its_own_frame_is_claimed_for_that_frame_only()
    {
        // This world takes the place of the host so that QuickClick can supply the input.
        using var world = new World(new WorldOptions { Paths = new EnginePaths("/tmp", "/tmp", "/tmp"), InputDevice = new QuickClick(Centre) });
        Element("button");
        var seen = Watch();

        world.Step(1f / 60f);
        world.Step(1f / 60f);

        // The claim is present in the single frame of the click and gone in the next, although no
        // separate release frame follows.
        Assert.Equal(["down up claimed", "idle"], seen);
    }

    private sealed class ClaimWatcher : Component
    {
        public List<string> Seen { get; set; } = [];

        protected override void Update()
        {
            var input = World.Input;
            // The combined phase has to be tested first, or the plain "down" branch would hide a
            // release that came in the same frame.
            string phase = input.PointerDown && input.PointerUp ? "down up" : input.PointerDown ? "down" : input.PointerUp ? "up" : input.PointerHeld ? "held" : "idle";
            Seen.Add(input.PointerClaimed ? phase + " claimed" : phase);
        }
    }

    /// <summary>
    /// The empty handler is enough for the tests: having the interface is what makes the element
    /// claim a press, whatever the method does.
    /// </summary>
    private sealed class PressHandler : Component, IPointerDownHandler
    {
        void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
        {
        }
    }

    private sealed class ReleaseHandler : Component, IPointerUpHandler
    {
        void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
        {
        }
    }

    // A mouse button pressed and let go between two frames, as a quick click in a window comes.
    private sealed class QuickClick(Vector2 at) : IInputDevice
    {
        private bool clicked;

        public void Sample(InputState state)
        {
            // The first sample sets the first and third flags together, which the watcher reads as
            // down and up in one frame. Later samples set none of the three, which it reads as
            // idle.
            state.SetPointer(!clicked, false, !clicked, at);
            clicked = true;
        }
    }
}
