using Pageweaver.Forge.Art;
using StbImageSharp;

namespace Pageweaver.Forge.Tests.Library;

public class ArtTests
{
    public static TheoryData<string> Pictures() =>
        [.. ArtCatalogue.All().Where(d => d.PixelsPerUnit == Drawing.PicturePixelsPerUnit).Select(d => d.Key)];

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_opaque_in_its_middle_and_transparent_around_it(string key)
    {
        var drawing = ArtCatalogue.All().Single(d => d.Key == key);

        var image = ImageResult.FromMemory(PngRenderer.Render(drawing), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((drawing.Width, drawing.Height), (image.Width, image.Height));
        byte Alpha(int x, int y) => image.Data[(y * image.Width + x) * 4 + 3];
        Assert.Equal([0, 0, 0, 0], new[] { Alpha(0, 0), Alpha(image.Width - 1, 0), Alpha(0, image.Height - 1), Alpha(image.Width - 1, image.Height - 1) }.Select(a => (int)a));
        var opaque = Enumerable.Range(0, image.Width * image.Height).Count(i => image.Data[i * 4 + 3] == 255);
        Assert.InRange(opaque, image.Width * image.Height / 6, image.Width * image.Height * 9 / 10);
    }

    [Fact]
    public void Drawing_names_are_unique_and_backgrounds_cover_the_whole_view()
    {
        var drawings = ArtCatalogue.All();

        Assert.Equal(drawings.Count, drawings.Select(d => d.Key).Distinct().Count());
        foreach (var scenery in drawings.Where(d => d.PixelsPerUnit == Drawing.SceneryPixelsPerUnit))
        {
            Assert.Equal((19.2f, 10.8f), (scenery.Width / scenery.PixelsPerUnit, scenery.Height / scenery.PixelsPerUnit));
            var image = ImageResult.FromMemory(PngRenderer.Render(scenery), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(0, Enumerable.Range(0, image.Width * image.Height).Count(i => image.Data[i * 4 + 3] != 255));
        }
    }
}
