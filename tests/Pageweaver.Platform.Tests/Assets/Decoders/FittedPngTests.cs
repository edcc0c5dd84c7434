/*
 * Checks Texture.FromPngFitted, which decodes a PNG into a picture no larger than a given box,
 * mostly by comparing it with Texture.FromPng. A picture that already fits must come out byte for
 * byte the same, while a larger one is averaged down with its proportions kept. Broken data must
 * be refused with an InvalidDataException. TestPng makes the pictures in memory, except in the
 * test that reads the repository's own files.
 */
using Pageweaver.Platform.Assets;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets.Decoders;

public class FittedPngTests
{
    /// <summary>
    /// The product term makes the step between neighbouring bytes differ from row to row. The cast
    /// keeps the low eight bits: i 10 in row 3 gives 370 + 273 + 30 = 673, stored as 161.
    /// </summary>
    private static byte Sample(int i, int row) => (byte)((i * 37) + (row * 91) + (i * row));

    /// <summary>
    /// The number before the sampler is the bytes per pixel: rgba at 16 bits has 4 channels of 2
    /// bytes, so 8. The palette row keeps its indices at 0 to 5, because its 18 palette bytes make
    /// six colours.
    /// </summary>
    public static TheoryData<string, byte[]> EveryLayout => new()
    {
        { "grey", TestPng.EncodeFiltered(23, 17, 0, 8, 1, Sample) },
        { "rgb", TestPng.EncodeFiltered(23, 17, 2, 8, 3, Sample) },
        { "palette with transparency", TestPng.EncodeFiltered(23, 17, 3, 8, 1, (i, row) => (byte)((i + row) % 6), [.. Enumerable.Range(0, 18).Select(v => (byte)(v * 13))], [255, 0, 128]) },
        { "grey and alpha", TestPng.EncodeFiltered(23, 17, 4, 8, 2, Sample) },
        { "rgba", TestPng.EncodeFiltered(23, 17, 6, 8, 4, Sample) },
        { "rgba 16 bits", TestPng.EncodeFiltered(23, 17, 6, 16, 8, Sample) },
        { "rgb 16 bits", TestPng.EncodeFiltered(23, 17, 2, 16, 6, Sample) },
    };

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void A_picture_inside_its_box_reads_as_the_whole_decoder_reads_it(string layout, byte[] png)
    {
        var whole = Texture.FromPng(layout, png);
        var fitted = Texture.FromPngFitted(layout, png, 100, 100);

        Assert.Equal((whole.Width, whole.Height), (fitted.Width, fitted.Height));
        Assert.Equal(whole.Pixels.ToArray(), fitted.Pixels.ToArray());
    }

    [Fact]
    public void The_shelfs_own_pictures_read_as_the_whole_decoder_reads_them()
    {
        var root = AppContext.BaseDirectory;
        // The test runs from a build output folder, so it climbs until it finds the folder that
        // holds the solution file.
        while (!File.Exists(Path.Combine(root, "Pageweaver.slnx")))
        {
            root = Path.GetDirectoryName(root)!;
        }

        var pictures = Directory.GetFiles(Path.Combine(root, "src", "Pageweaver", "Resources"), "*.png", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(root, "StreamingAssets", "Covers"), "*.png"))
            .ToList();
        // An empty list would let the loop below pass without comparing anything.
        Assert.NotEmpty(pictures);
        foreach (var picture in pictures)
        {
            var png = File.ReadAllBytes(picture);
            var whole = Texture.FromPng(picture, png);
            // The bytes can only be equal while the picture fits the 4096 box; a larger one would
            // be averaged down.
            Assert.Equal(whole.Pixels.ToArray(), Texture.FromPngFitted(picture, png, 4096, 4096).Pixels.ToArray());
        }
    }

    [Fact]
    public void A_larger_picture_is_averaged_down_to_its_box_with_its_shape_kept()
    {
        // Columns alternate black and white, rows red and blue: every 2 x 2 block averages to the same colour.
        var png = TestPng.Encode(400, 200, (x, row) => ((byte)(x % 2 * 200), (byte)(x % 2 * 100), (byte)(row % 2 * 50), 255));

        var fitted = Texture.FromPngFitted("stripes", png, 100, 100);

        // The width decides: 400 / 100 = 4, so the height is 200 / 4 = 50. Each pixel averages a 4
        // x 4 block, where half the reds are 200 and half 0, giving 100.
        Assert.Equal((100, 50), (fitted.Width, fitted.Height));
        var pixels = fitted.Pixels.ToArray();
        Assert.All(Enumerable.Range(0, 100 * 50), p => Assert.Equal(new byte[] { 100, 50, 25, 255 }, pixels[(p * 4)..((p * 4) + 4)]));
    }

    [Fact]
    public void A_huge_claim_costs_only_its_box()
    {
        var png = TestPng.Encode(4000, 3000, (x, row) => ((byte)(x / 16), (byte)(row / 12), 90, 255));

        var fitted = Texture.FromPngFitted("huge", png, 448, 338);

        // The width is the tighter side, 4000 / 448 being more than 3000 / 338, so the height is
        // 3000 * 448 / 4000 = 336, two less than the box allows.
        Assert.Equal((448, 336), (fitted.Width, fitted.Height));
        Assert.Equal(448 * 336 * 4, fitted.Pixels.Length);
    }

    [Theory]
    [InlineData("not a picture", "is not a PNG image")]
    [InlineData("cut", "ends after")]
    public void A_broken_file_says_why_in_the_words_of_the_whole_decoder(string kind, string reason)
    {
        // The GIF text is longer than a PNG header, so it must be refused for its content and not
        // for its length.
        var broken = kind == "cut" ? TestPng.EncodeFiltered(64, 64, 6, 8, 4, Sample)[..^200] : System.Text.Encoding.ASCII.GetBytes("GIF89a and more bytes than a header holds");

        var refused = Assert.Throws<InvalidDataException>(() => Texture.FromPngFitted(kind, broken, 32, 32));

        Assert.StartsWith(reason, refused.Message);
    }
}
