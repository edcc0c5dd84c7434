/*
 * Checks that world points land on the right window pixels, letterbox bars included. The theory
 * compares two independent routes, the draw view's mapping and the camera's screen point moved
 * into the window, because a difference between them would make taps miss what is drawn. The facts
 * pin exact values with and without a camera.
 */
using System.Numerics;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Desktop.Rendering;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Tests.Rendering;

public sealed class ViewMappingTests
{
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 5f)]
    [InlineData(1280, 1024, 2f, -1f, 5f)]
    [InlineData(2560, 1080, -3f, 4f, 7.5f)]
    public void What_is_drawn_at_a_pixel_is_what_the_pointer_picks_there(int windowWidth, int windowHeight, float cameraX, float cameraY, float size)
    {
        using var host = new HeadlessHost();
        var fit = LetterboxFit.For(windowWidth, windowHeight);
        // The input gets the canvas size, not the window size: the camera then answers in canvas
        // pixels, and ScreenToWindow accounts for the bars.
        host.World.Input.SetScreenSize(fit.Width, fit.Height);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(cameraX, cameraY, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = size;
        var view = new ViewMapping(fit, new DrawListBuilder(host.World).Build().View);

        foreach (var world in new[] { new Vector2(cameraX, cameraY), new Vector2(1.5f, -2.25f), new Vector2(-6f, 3f) })
        {
            var drawnAt = view.ToWindow(world);
            var screen = camera.WorldToScreenPoint(new Vector3(world, 0));

            var picked = fit.ScreenToWindow(new Vector2(screen.X, screen.Y));
            Assert.Equal(picked.X, drawnAt.X, 2);
            Assert.Equal(picked.Y, drawnAt.Y, 2);
        }
    }

    [Fact]
    public void The_camera_centre_is_the_canvas_centre_and_the_view_height_fills_it()
    {
        var fit = LetterboxFit.For(1280, 1024);
        var view = new ViewMapping(fit, new DrawView(true, new Vector2(1, 1), 5f, Color.Black));

        Assert.Equal(new Vector2(640, 512), view.ToWindow(new Vector2(1, 1)));
        // Size 5 is half the view height, so 720 pixels show 10 units, 72 each. The point 5 units
        // above the centre lands at 512 - 360 = 152, the canvas's top edge.
        Assert.Equal(new Vector2(640, 152), view.ToWindow(new Vector2(1, 6)));
        Assert.Equal(new Vector2(640, 872), view.ToWindow(new Vector2(1, -4)));
    }

    [Fact]
    public void Without_a_camera_world_units_are_canvas_pixels()
    {
        var view = new ViewMapping(LetterboxFit.For(1280, 1024), new DrawView(false, Vector2.Zero, 5f, Color.Black));

        // World y grows upwards and window y downwards, so the origin is the canvas's bottom left
        // corner, at 152 + 720 = 872.
        Assert.Equal(new Vector2(0, 872), view.ToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(1280, 152), view.ToWindow(new Vector2(1280, 720)));
    }
}
