using Pageweaver.Forge.Art;
using Pageweaver.Forge.PictureBooks;
using Pageweaver.Platform.Assets.Bundles;
using SkiaSharp;

namespace Pageweaver.Forge.Storybook;

/// <summary>
/// A story's numbered pictures: each one's size read from its file once, its pixels decoded when it is written, scaled
/// down to the largest size a page draws it at, and the cover made from picture 1 with the title drawn on it.
/// </summary>
/// <param name="files">The picture files by number.</param>
internal sealed class StoryPictures(IReadOnlyDictionary<int, string> files)
{
    private readonly Dictionary<int, PictureShape?> shapes = [];

    /// <summary>The numbers of every picture there is, in order.</summary>
    public IEnumerable<int> Numbers => files.Keys.Order();

    /// <summary>The picture's shape for the page layout, or null (with the reason) when there is no such picture or it cannot be read.</summary>
    public PictureShape? Shape(int number, out string? problem)
    {
        problem = null;
        if (!files.TryGetValue(number, out var file))
        {
            problem = $"there is no picture {number:D2} ({number:D2}.jpg or .png)";
            return null;
        }
        if (!shapes.TryGetValue(number, out var shape))
        {
            shape = null;
            using var codec = SKCodec.Create(file);
            if (codec is not null && codec.Info.Width > 0 && codec.Info.Height > 0 && codec.Info.Width <= BundleLimits.MaxImageSide && codec.Info.Height <= BundleLimits.MaxImageSide)
                shape = new PictureShape(file, codec.Info.Width, codec.Info.Height);
            shapes[number] = shape;
        }
        if (shape is null)
            problem = $"the picture {Path.GetFileName(file)} is not a JPEG or PNG picture that can be read";
        return shape;
    }

    /// <summary>The picture as a PNG no larger than <paramref name="width"/> x <paramref name="height"/> pixels (never larger than its file), and its size.</summary>
    /// <exception cref="InvalidDataException">The file cannot be decoded.</exception>
    public static (byte[] Png, int Width, int Height) Scaled(string file, int width, int height)
    {
        using var decoded = SKBitmap.Decode(file) ?? throw new InvalidDataException($"{Path.GetFileName(file)} cannot be decoded");
        var scale = Math.Min(1f, Math.Min((float)width / decoded.Width, (float)height / decoded.Height));
        var w = Math.Max(1, (int)MathF.Round(decoded.Width * scale));
        var h = Math.Max(1, (int)MathF.Round(decoded.Height * scale));
        using var sized = scale < 1 ? decoded.Resize(new SKImageInfo(w, h), new SKSamplingOptions(SKCubicResampler.Mitchell)) : decoded.Copy();
        using var image = SKImage.FromBitmap(sized);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return (png.ToArray(), w, h);
    }

    /// <summary>
    /// The cover: picture 1 filling the cover (cut evenly at the sides or top and bottom to the cover's shape) with the
    /// title on the cream band along its foot; without a readable picture 1, the title on the page colour.
    /// </summary>
    public byte[] Cover(string title, SKTypeface face)
    {
        var info = new SKImageInfo(CoverPainter.Width, CoverPainter.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(Palette.Paper);
        if (Shape(1, out _) is { } cover && SKBitmap.Decode(cover.Key) is { } picture)
        {
            using (picture)
            using (var image = SKImage.FromBitmap(picture))
            {
                var scale = Math.Max((float)CoverPainter.Width / picture.Width, (float)CoverPainter.Height / picture.Height);
                var w = picture.Width * scale;
                var h = picture.Height * scale;
                canvas.DrawImage(image, SKRect.Create((CoverPainter.Width - w) / 2, (CoverPainter.Height - h) / 2, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
            }
        }
        CoverPainter.TitleBand(canvas, face, title);
        using var snapshot = surface.Snapshot();
        using var png = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
