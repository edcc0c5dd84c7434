/*
 * Renders the drawings of the art catalogue to PNG, decodes them again and inspects the pixels, so
 * the checks cover what a reader of the image gets and not just the drawing's description. The
 * pixels-per-unit value sorts drawings into two kinds with opposite demands: pictures need a fully
 * transparent border, scenery must be opaque everywhere.
 */
using Pageweaver.Forge.Art;
using StbImageSharp;

namespace Pageweaver.Forge.Tests.Library;

public class ArtTests
{
    /// <summary>
    /// Hands out keys rather than drawings, so that each picture runs as its own case; the test
    /// looks the drawing up again by key.
    /// </summary>
    public static TheoryData<string> Pictures() =>
        [.. ArtCatalogue.All().Where(d => d.PixelsPerUnit == Drawing.PicturePixelsPerUnit).Select(d => d.Key)];

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_opaque_in_its_middle_and_transparent_all_along_its_edges(string key)
    {
        var drawing = ArtCatalogue.All().Single(d => d.Key == key);

        var image = ImageResult.FromMemory(PngRenderer.Render(drawing), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((drawing.Width, drawing.Height), (image.Width, image.Height));
        // Pixels lie row by row with four bytes each and alpha last: in an image 10 wide, (2, 1)
        // is pixel 12, so its alpha is byte 51.
        byte Alpha(int x, int y) => image.Data[(y * image.Width + x) * 4 + 3];
        // A shape cut off at an edge shows its cut as a thin line along the opposite edge once the texture is filtered.
        var ring = Enumerable.Range(0, image.Width).SelectMany(x => new[] { (x, 0), (x, image.Height - 1) })
            .Concat(Enumerable.Range(0, image.Height).SelectMany(y => new[] { (0, y), (image.Width - 1, y) }));
        Assert.DoesNotContain(ring, p => Alpha(p.Item1, p.Item2) != 0);
        var opaque = Enumerable.Range(0, image.Width * image.Height).Count(i => image.Data[i * 4 + 3] == 255);
        // Bounds the fully opaque area: of 600 pixels at least 100 and at most 540 must have alpha
        // 255. This rules out a nearly empty picture as well as one that fills its rectangle.
        Assert.InRange(opaque, image.Width * image.Height / 6, image.Width * image.Height * 9 / 10);
    }

    [Fact]
    public void Drawing_names_are_unique_and_backgrounds_cover_the_whole_view()
    {
        var drawings = ArtCatalogue.All();

        // Other tests fetch a drawing with Single by key, which throws on a duplicate.
        Assert.Equal(drawings.Count, drawings.Select(d => d.Key).Distinct().Count());
        foreach (var scenery in drawings.Where(d => d.PixelsPerUnit == Drawing.SceneryPixelsPerUnit))
        {
            // Sizes are compared in units, not pixels: at 100 pixels per unit, for example, a
            // scenery would have to be 1920 by 1080.
            Assert.Equal((19.2f, 10.8f), (scenery.Width / scenery.PixelsPerUnit, scenery.Height / scenery.PixelsPerUnit));
            var image = ImageResult.FromMemory(PngRenderer.Render(scenery), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(0, Enumerable.Range(0, image.Width * image.Height).Count(i => image.Data[i * 4 + 3] != 255));
        }
    }
}
