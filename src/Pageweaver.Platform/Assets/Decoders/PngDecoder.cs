using Pageweaver.Platform.Assets.Bundles;
using StbImageSharp;

namespace Pageweaver.Platform.Assets.Decoders;

/// <summary>Turns PNG files into textures. The header is checked before any pixel is decoded, so a picture past the size limit costs nothing.</summary>
internal static class PngDecoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The texture of a PNG file; a file that is not a PNG, or too large, or broken, raises an <see cref="InvalidDataException"/> whose message completes "its file ...".</summary>
    public static Texture Decode(string name, byte[] data)
    {
        if (data.Length < 24 || !data.AsSpan(0, 8).SequenceEqual(Signature) || data[12] != 'I' || data[13] != 'H' || data[14] != 'D' || data[15] != 'R')
        {
            throw new InvalidDataException("is not a PNG image");
        }

        long width = ReadBigEndian(data, 16);
        long height = ReadBigEndian(data, 20);
        if (width > BundleLimits.MaxImageSide || height > BundleLimits.MaxImageSide)
        {
            throw new InvalidDataException($"is {width} x {height} pixels, over the {BundleLimits.MaxImageSide} pixel limit on a side");
        }

        if (width == 0 || height == 0)
        {
            throw new InvalidDataException("is a PNG image without pixels");
        }

        var image = DecodeImage(data);
        return new Texture(name, image.Width, image.Height, image.Data, data);
    }

    /// <summary>The RGBA pixels of a PNG file that decoded before, when a texture that dropped them reads them again.</summary>
    public static byte[] DecodePixels(byte[] data) => DecodeImage(data).Data;

    private static ImageResult DecodeImage(byte[] data)
    {
        try
        {
            return ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            throw new InvalidDataException($"could not be decoded as a PNG image ({ex.Message})", ex);
        }
    }

    private static long ReadBigEndian(byte[] data, int offset) =>
        ((long)data[offset] << 24) | ((long)data[offset + 1] << 16) | ((long)data[offset + 2] << 8) | data[offset + 3];
}
