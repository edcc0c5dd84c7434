/*
 * Checks the conversions between screen, viewport and world points, and the canvas that is fitted
 * to the camera's view. TestScene supplies the camera, canvas and elements, and the expected
 * numbers follow from the orthographic size and the screen's shape. The last test joins the two
 * halves by turning a screen point into a world point and picking a word's box on the canvas with
 * it.
 */
using System.Numerics;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Tests.Fixtures;
using Xunit;

namespace Pageweaver.Platform.Tests.Rendering;

public class CameraCanvasTests
{
    /// <summary>
    /// The view is 10 units high, so its half width is 5 * 1920 / 1080 = 8.889. Screen point (480,
    /// 810) is viewport (0.25, 0.75), which gives -0.25 * 17.778 = -4.444 and 0.25 * 10 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(960f, 540f, 0f, 0f)]
    [InlineData(1920f, 1080f, 8.888889f, 5f)]
    [InlineData(0f, 0f, -8.888889f, -5f)]
    [InlineData(480f, 810f, -4.444444f, 2.5f)]
    public void Screen_viewport_and_world_points_convert_both_ways(float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost();
        var camera = TestScene.MainCamera();

        var viewport = camera.ScreenToViewportPoint(new Vector3(sx, sy, 0));
        // The Z given here is the depth in front of the camera; a depth of 10 lands on the plane z
        // 0.
        var world = camera.ViewportToWorldPoint(viewport with { Z = 10 });

        Assert.Equal(new Vector3(sx / 1920f, sy / 1080f, 0), viewport);
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void A_viewport_ray_of_a_flat_camera_has_no_direction_in_the_plane()
    {
        using var host = new HeadlessHost();
        var camera = TestScene.MainCamera();

        var ray = camera.ViewportPointToRay(new Vector3(0.75f, 0.25f, 0));

        Assert.Equal(4.444444f, ray.Origin.X, 4);
        Assert.Equal(-2.5f, ray.Origin.Y, 4);
        // The ray runs straight along z, so its x and y parts are zero, which the physics world
        // treats as a pick of one point.
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Same(camera, Camera.Main);
    }

    /// <summary>
    /// The canvas stays 1080 units high and its width follows the screen's shape, so a square
    /// screen gives 1080 by 1080.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920f)]
    [InlineData(1000, 1000, 1080f)]
    public void A_canvas_fills_the_cameras_view_in_reference_units(int width, int height, float canvasWidth)
    {
        using var host = new HeadlessHost();
        // The screen size is set before the canvas is made, and the step below lets the fit take
        // place before it is measured.
        host.World.Input.SetScreenSize(width, height);
        TestScene.MainCamera(orthographicSize: 3f);
        var canvas = TestScene.Canvas();
        host.Step();

        // The view is 2 * 3 = 6 world units high, shared among 1080 canvas units.
        Assert.Equal(6f / 1080f, canvas.ScaleFactor, 6);
        Assert.Equal(new Vector2(canvasWidth, 1080f), canvas.RectTransform.Rect.Size);
        Assert.Equal(new Vector3(0, 0, 90), canvas.Transform.Position);
        var corners = canvas.RectTransform.GetWorldCorners();
        Assert.Equal(-3f, corners[0].Y, 4);
        Assert.Equal(3f * width / height, corners[2].X, 4);
    }

    [Fact]
    public void A_words_box_collider_is_picked_at_its_screen_place_through_the_canvas()
    {
        using var host = new HeadlessHost();
        var camera = TestScene.MainCamera();
        var canvas = TestScene.Canvas();
        var word = TestScene.Element("Text_cat", canvas.SceneObject, new Vector2(-480, 270), new Vector2(200, 100));
        var box = word.AddComponent<BoxCollider2D>();
        box.Size = word.RectTransform!.Rect.Size;
        box.IsTrigger = true;
        host.Step();

        // At this screen size a canvas unit is one pixel, so the word's centre is at (960 - 480,
        // 540 + 270) = (480, 810). With half sizes of 100 and 50, an offset of (90, -40) is inside
        // and one of 110 to the right is outside.
        var inside = camera.ScreenToWorldPoint(new Vector3(480 + 90, 810 - 40, 0));
        var outside = camera.ScreenToWorldPoint(new Vector3(480 + 110, 810, 0));

        Assert.Equal([box], host.World.Physics.RaycastAll(new Vector2(inside.X, inside.Y), Vector2.Zero).Select(h => h.Collider));
        Assert.Empty(host.World.Physics.RaycastAll(new Vector2(outside.X, outside.Y), Vector2.Zero));
    }
}
