/*
 * Checks when a Texture holds its decoded pixels and how it gets them back. One read from a PNG
 * can drop them and decode again, either at once when Pixels or AlphaAt is read, or on a worker
 * while PixelsReady answers false. One made from raw bytes has no file to decode, so it keeps its
 * pixels, and an unloaded one stays empty.
 */
using Pageweaver.Platform.Assets;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets;

public class TextureTests
{
    [Fact]
    public void A_picture_that_dropped_its_pixels_reads_the_same_pixels_again()
    {
        var texture = Texture.FromPng("ring", TestPng.Ring(40, outerRadius: 18, innerRadius: 8));
        var before = texture.Pixels.ToArray();

        texture.DropPixels();

        // This must be asked before AlphaAt, which brings the pixels back by itself.
        Assert.False(texture.HoldsPixels);
        // Row 3 is about 17 from the centre, between the radii 8 and 18, so it lies on the ring;
        // (20, 20) is in the hole.
        Assert.Equal(255, texture.AlphaAt(20, 3));
        Assert.Equal(0, texture.AlphaAt(20, 20));
        Assert.True(texture.HoldsPixels);
        Assert.Equal(before, texture.Pixels.ToArray());
    }

    [Fact]
    public void A_picture_that_dropped_its_pixels_is_not_ready_on_the_first_ask_and_is_decoded_again_on_a_worker()
    {
        var texture = Texture.FromPng("ring", TestPng.Ring(40, outerRadius: 18, innerRadius: 8));
        var before = texture.Pixels.ToArray();
        texture.DropPixels();

        Assert.False(texture.PixelsReady());
        Assert.False(texture.HoldsPixels);

        // The worker's decoding ends whatever the machine's speed; only its result is checked, never its time.
        SpinWait.SpinUntil(texture.PixelsReady);
        Assert.True(texture.HoldsPixels);
        Assert.Equal(before, texture.Pixels.ToArray());
    }

    [Theory]
    [InlineData("held")]
    [InlineData("raw")]
    [InlineData("unloaded")]
    public void A_texture_that_needs_no_decoding_is_ready_at_once(string kind)
    {
        var texture = kind == "raw" ? new Texture("dot", 1, 1, [10, 20, 30, 40]) : Texture.FromPng("solid", TestPng.Solid(4, 4, 1, 2, 3));
        if (kind == "unloaded")
        {
            // With its pixels dropped and then unloaded, the texture has nothing left to wait for.
            // It must still answer ready, or a caller that polls would wait for ever.
            texture.DropPixels();
            texture.Unload();
        }

        Assert.True(texture.PixelsReady());
    }

    [Fact]
    public void A_picture_read_on_the_frame_while_its_worker_decodes_is_ready_with_those_pixels()
    {
        var texture = Texture.FromPng("ring", TestPng.Ring(40, outerRadius: 18, innerRadius: 8));
        var before = texture.Pixels.ToArray();
        texture.DropPixels();
        // This first ask sets the worker going, so the read below may come while it is still
        // decoding.
        Assert.False(texture.PixelsReady());

        Assert.Equal(255, texture.AlphaAt(20, 3));

        // The direct read has already filled the pixels, so no waiting is needed here.
        Assert.True(texture.PixelsReady());
        Assert.Equal(before, texture.Pixels.ToArray());
    }

    [Fact]
    public void A_texture_made_from_raw_pixels_keeps_them()
    {
        var pixels = new byte[] { 10, 20, 30, 40 };
        var texture = new Texture("dot", 1, 1, pixels);

        texture.DropPixels();

        Assert.True(texture.HoldsPixels);
        // The bytes are in the order red, green, blue, alpha, so 40 is the alpha.
        Assert.Equal(40, texture.AlphaAt(0, 0));
    }

    [Fact]
    public void An_unloaded_texture_stays_empty_after_dropping_its_pixels()
    {
        var texture = Texture.FromPng("solid", TestPng.Solid(4, 4, 1, 2, 3));
        texture.Unload();

        texture.DropPixels();

        // Unloading is final: reading gives no pixels and an alpha of 0 instead of decoding the
        // file again.
        Assert.Equal(0, texture.Pixels.Length);
        Assert.Equal(0, texture.AlphaAt(1, 1));
    }

    [Fact]
    public void Every_picture_from_a_file_lets_its_pixels_go_at_once_and_reads_them_again()
    {
        var drawn = Texture.FromPng("ring", TestPng.Ring(40, outerRadius: 18, innerRadius: 8));
        // Its pixels are not read before the drop, so it covers a picture that was loaded but not
        // yet used.
        var notShownYet = Texture.FromPng("solid", TestPng.Solid(4, 4, 1, 2, 3));
        var raw = new Texture("dot", 1, 1, [10, 20, 30, 40]);
        var ring = drawn.Pixels.ToArray();

        // The call is static and takes no textures, so it must reach both pictures by itself and
        // pass over the raw one.
        Texture.DropAllPixels();

        Assert.False(drawn.HoldsPixels);
        Assert.False(notShownYet.HoldsPixels);
        Assert.True(raw.HoldsPixels);
        Assert.Equal(ring, drawn.Pixels.ToArray());
        Assert.Equal(new byte[] { 1, 2, 3, 255 }, notShownYet.Pixels[..4].ToArray());
    }
}
