using Pageweaver.Platform.Assets.Bundles;
using SkiaSharp;

namespace Pageweaver.Forge.Epub;

/// <summary>Turns a book's picture (PNG, JPEG, GIF or WebP) into a PNG a bundle can hold, no larger than it needs to be.</summary>
internal static class PictureConverter
{
    /// <summary>The longest side of a converted picture, in pixels; larger pictures are scaled down.</summary>
    public const int MaxSide = 2048;

    /// <summary>Why a file is no picture the import reads; completes "it ...".</summary>
    public const string Unreadable = "is not a picture the import reads (PNG, JPEG, GIF or WebP; SVG is not drawn)";

    /// <summary>The picture as PNG bytes and its size in pixels, no larger than <see cref="MaxSide"/> a side.</summary>
    /// <exception cref="InvalidDataException">The bytes are no picture SkiaSharp decodes, or the picture is too large; the message completes "it ...".</exception>
    public static (byte[] Png, int Width, int Height) ToPng(byte[] data) => ToPng(data, MaxSide, MaxSide);

    /// <summary>The picture decoded and scaled down once to fit <paramref name="maxWidth"/> x <paramref name="maxHeight"/> pixels (never up), as PNG bytes and its size.</summary>
    /// <exception cref="InvalidDataException">The bytes are no picture SkiaSharp decodes, or the picture is too large; the message completes "it ...".</exception>
    public static (byte[] Png, int Width, int Height) ToPng(byte[] data, int maxWidth, int maxHeight)
    {
        using var codec = SKCodec.Create(new MemoryStream(data, writable: false))
            ?? throw new InvalidDataException(Unreadable);
        if (codec.Info.Width > BundleLimits.MaxImageSide || codec.Info.Height > BundleLimits.MaxImageSide)
            throw new InvalidDataException($"is {codec.Info.Width} x {codec.Info.Height} pixels, over the {BundleLimits.MaxImageSide}-pixel limit");
        using var decoded = SKBitmap.Decode(codec) ?? throw new InvalidDataException("cannot be decoded");
        var scale = Math.Min(1f, Math.Min((float)Math.Min(maxWidth, MaxSide) / decoded.Width, (float)Math.Min(maxHeight, MaxSide) / decoded.Height));
        var width = Math.Max(1, (int)MathF.Round(decoded.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(decoded.Height * scale));
        using var sized = scale < 1 ? decoded.Resize(new SKImageInfo(width, height), new SKSamplingOptions(SKCubicResampler.Mitchell)) : decoded.Copy();
        using var image = SKImage.FromBitmap(sized);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return (png.ToArray(), width, height);
    }

    /// <summary>Draws a picture fitted into a canvas of a size on the page colour, centred, for a cover.</summary>
    public static byte[] Fitted(byte[] png, int width, int height, SKColor background)
    {
        using var picture = SKBitmap.Decode(png);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(background);
        var scale = Math.Min((float)width / picture.Width, (float)height / picture.Height);
        var w = picture.Width * scale;
        var h = picture.Height * scale;
        using var image = SKImage.FromBitmap(picture);
        surface.Canvas.DrawImage(image, SKRect.Create((width - w) / 2, (height - h) / 2, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var snapshot = surface.Snapshot();
        using var encoded = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return encoded.ToArray();
    }
}
