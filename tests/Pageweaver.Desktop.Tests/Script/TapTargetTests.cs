/*
 * Checks the screen point that TapTarget.ScreenPoint picks for a scene object, once for a collider
 * in the world and once for a UI rectangle. Both tests place the target so that its pivot and its
 * centre differ, which makes aiming at the wrong one show up in the numbers.
 */
using System.Numerics;
using Pageweaver.Desktop.Script;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Tests.Script;

public sealed class TapTargetTests
{
    /// <summary>
    /// Sets a 1280 x 720 screen, whose centre is (640, 360), and a tagged main camera looking at
    /// the world origin. The caller disposes the host.
    /// </summary>
    private static HeadlessHost WithCamera()
    {
        var host = new HeadlessHost();
        host.World.Input.SetScreenSize(1280, 720);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        return host;
    }

    [Fact]
    public void A_tap_on_a_graphic_aims_at_its_collider_centre_not_its_pivot()
    {
        using var host = WithCamera();
        var tree = new SceneObject("Tree");
        tree.Transform.Position = new Vector3(1, 1, 0);
        var box = tree.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.Offset = new Vector2(0, 1);

        // The collider's centre is world (1, 2): 72 pixels a unit from the screen centre (640, 360).
        Assert.Equal(new Vector2(712, 504), TapTarget.ScreenPoint(tree));
    }

    [Fact]
    public void A_tap_on_a_ui_element_aims_at_its_rectangle_centre()
    {
        using var host = WithCamera();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var home = new SceneObject("Home", canvas, ui: true);
        home.RectTransform!.SizeDelta = new Vector2(200, 100);
        home.RectTransform.Pivot = new Vector2(0, 0);
        home.RectTransform.AnchoredPosition = new Vector2(300, -200);

        // The rectangle runs from (300, -200) to (500, -100) in reference units; its centre (400, -150) is 2/3 of that in pixels.
        var point = TapTarget.ScreenPoint(home);
        // The expected point is about (906.67, 260). Two decimals are compared because 2/3 has no
        // exact float value.
        Assert.Equal(640 + (400 * 2 / 3f), point.X, 2);
        Assert.Equal(360 - (150 * 2 / 3f), point.Y, 2);
    }
}
