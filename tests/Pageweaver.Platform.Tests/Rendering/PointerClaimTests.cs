/*
 * Follows the PointerClaimed flag of the input through a press, frame by frame, for an element
 * that carries a PointerClaim and for a press beside one. Each test builds a canvas element, adds
 * a watcher, then presses, steps and releases through the host's input. The watcher writes one
 * entry per Update into a list shared with the test, so the list reads as a record of the frames.
 */
using System.Numerics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tests.Fixtures;
using Xunit;

namespace Pageweaver.Platform.Tests.Rendering;

public class PointerClaimTests
{
    private static readonly Vector2 Centre = new(960, 540);

    private static List<string> Watch()
    {
        var seen = new List<string>();
        // The list must be handed over before the first step, or the entries would land in the
        // component's own default list.
        new SceneObject("Watcher").AddComponent<ClaimWatcher>().Seen = seen;
        return seen;
    }

    [Fact]
    public void APressOnAClaimingElementIsClaimedFromItsFirstFrameThroughItsRelease()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var control = TestScene.Element("Pause", TestScene.Canvas().SceneObject, Vector2.Zero, new Vector2(100, 100));
        control.AddComponent<Image>();
        control.AddComponent<PointerClaim>();
        var seen = Watch();

        host.Input.Press(Centre);
        // The first of these two frames sees the press go down and the second sees it held. The
        // claim has to last into the release frame and be gone in the one after.
        host.Step(2);
        host.Input.Release();
        host.Step(2);

        Assert.Equal(["down claimed", "held claimed", "up claimed", "idle"], seen);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 300f)]
    public void APressElsewhereOrOnAnElementThatDoesNotClaimIsLeftToTheWorld(bool claiming, float offset)
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var control = TestScene.Element("Arrow", TestScene.Canvas().SceneObject, Vector2.Zero, new Vector2(100, 100));
        control.AddComponent<Image>();
        control.AddComponent<Button>();
        if (claiming)
        {
            control.AddComponent<PointerClaim>();
        }

        var seen = Watch();

        // The element reaches 50 pixels to each side of the centre, so an offset of 300 misses it.
        host.Input.Press(Centre + new Vector2(offset, 0));
        host.Step();
        host.Input.Release();
        host.Step();

        Assert.Equal(["down", "up"], seen);
    }

    private sealed class ClaimWatcher : Component
    {
        public List<string> Seen { get; set; } = [];

        protected override void Update()
        {
            var input = World.Input;
            // Down is tested before held, so the first frame of a press reads as "down" even if
            // the pointer also counts as held.
            string phase = input.PointerDown ? "down" : input.PointerUp ? "up" : input.PointerHeld ? "held" : "idle";
            Seen.Add(input.PointerClaimed ? phase + " claimed" : phase);
        }
    }
}
