/*
 * Renders hilly scenes to PNG and looks for sky showing through where two hills meet. Each scene
 * is drawn twice, once whole and once as its sky alone, and one row of pixels just above the
 * ground is compared between the two images. A column with the same colour in both counts as a
 * gap.
 */
using Pageweaver.Forge.Art;
using SkiaSharp;
using StbImageSharp;

namespace Pageweaver.Forge.Tests.Art;

public class SceneryTests
{
    public static TheoryData<string, int> HillyScenes => new()
    {
        { "meadow", 330 },
        { "road", 250 },
        { "evening", 330 },
        { "night", 335 },
    };

    [Theory]
    [MemberData(nameof(HillyScenes))]
    public void Two_hills_meet_without_a_seam_of_sky_where_they_reach_the_ground(string scene, int groundTop)
    {
        // The cast in the first arm gives the tuple its type, to which the method groups in the
        // other arms convert.
        var (drawing, sky) = scene switch
        {
            "meadow" => (Scenery.Meadow(), (Action<SKCanvas>)Scenery.DaySky),
            "road" => (Scenery.Road(), Scenery.DaySky),
            "evening" => (Scenery.Evening(), Scenery.EveningSky),
            _ => (Scenery.Night(), Scenery.NightSky),
        };
        var landscape = Decode(PngRenderer.Render(drawing));
        // The sky has the scene's size and scale, so the same x and y name the same spot in both
        // images.
        var bare = Decode(PngRenderer.Render(new Drawing("sky", Scenery.Width, Scenery.Height, Drawing.SceneryPixelsPerUnit, sky)));

        // Just above the ground every pixel belongs to a hill: where the bare sky's colour shows, the hills stand apart.
        int row = groundTop - 3;
        var gaps = Enumerable.Range(0, Scenery.Width).Where(x => Pixel(landscape, x, row) == Pixel(bare, x, row)).ToList();
        Assert.True(gaps.Count == 0, $"the sky shows between the hills of {scene} at x = {string.Join(", ", gaps.Take(5))}...");
    }

    private static ImageResult Decode(byte[] png) => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        // Rows follow one another with four bytes to a pixel: in an image 1024 wide, x 2 and y 1
        // start at (1024 + 2) * 4 = 4104. Alpha is not compared.
        int i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
