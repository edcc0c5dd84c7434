/*
 * Loads the demo scene into a headless host and checks what it draws, how its button reacts to
 * taps and where its ring can be hit. Each test opens its own host through Open and disposes it at
 * the end. Lookups by name and the main camera depend on the scene that Open has loaded.
 */
using System.Numerics;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Demo;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Demo;

public class DemoSceneTests
{
    private static HeadlessHost Open()
    {
        var font = FontAsset.FromTrueType("MainFont", SystemFont.DejaVuSans());
        var host = new HeadlessHost(DemoScene.Register(new SceneRegistry(), font));
        host.World.Scenes.LoadScene(DemoScene.Name);
        host.Step();
        return host;
    }

    [Fact]
    public void The_demo_draws_its_sprites_then_its_canvas()
    {
        using var host = Open();

        var items = new DrawListBuilder(host.World).Build().Items;

        Assert.Equal(["Sun", "Hill", "Ring", "Text_cat", "Button", "Label"], items.Select(i => i.Source.Name));
        Assert.Equal(["cat", "Tap me"], items.Where(i => i.Kind == DrawItemKind.Text).Select(i => i.Text));
    }

    [Fact]
    public void The_button_turns_the_word_yellow_and_back()
    {
        using var host = Open();
        var word = host.World.Find("Text_cat")!.GetComponent<WordText>()!;
        var buttonCentre = host.World.Find("Button")!.RectTransform!.Position;
        var screen = Camera.Main!.WorldToScreenPoint(buttonCentre);

        // Without the check between the taps, a button that never changed the colour would also
        // end at black.
        host.Tap(new Vector2(screen.X, screen.Y));
        Assert.Equal(DemoScene.Yellow, word.Color);
        host.Tap(new Vector2(screen.X, screen.Y));

        Assert.Equal(Color.Black, word.Color);
        Assert.Equal(2, host.LogSink.At(LogLevel.Information).Count(m => m == "Demo button clicked."));
    }

    [Fact]
    public void The_ring_is_picked_on_its_paint_and_not_in_its_hole()
    {
        using var host = Open();
        var ring = host.World.Find("Ring")!;

        // A zero direction reduces the ray to one point: x = 4.1 lies on the ring's paint, x = 3
        // in its hole.
        Assert.Contains(host.World.Physics.RaycastAll(new Vector2(3f + 1.1f, 1f), Vector2.Zero), h => h.SceneObject == ring);
        Assert.DoesNotContain(host.World.Physics.RaycastAll(new Vector2(3f, 1f), Vector2.Zero), h => h.SceneObject == ring);
    }
}
