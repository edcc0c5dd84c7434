using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>Paints a book cover: a page background, a few of the book's pictures and the title on a cream band.</summary>
internal sealed class CoverPainter(SKTypeface titleFace, Func<string, Drawing> drawings)
{
    /// <summary>Cover width in pixels.</summary>
    public const int Width = 512;

    /// <summary>Cover height in pixels.</summary>
    public const int Height = 384;

    /// <summary>Draws one cover.</summary>
    /// <param name="key">Name of the cover picture.</param>
    /// <param name="background">Name of the background drawing.</param>
    /// <param name="pictures">Pictures to place: name, centre as fractions of the cover's width and height, and height as a fraction of the cover's height.</param>
    /// <param name="title">The title in the cover's language.</param>
    public Drawing Paint(string key, string background, IReadOnlyList<(string Art, float X, float Y, float Size)> pictures, string title) =>
        new(key, Width, Height, Drawing.PicturePixelsPerUnit, c =>
        {
            using (var frame = new SKPath())
            {
                frame.AddRoundRect(new SKRect(0, 0, Width, Height), 28, 28);
                c.Save();
                c.ClipPath(frame, antialias: true);
                var scenery = drawings(background);
                c.Save();
                c.Scale(Width / (float)scenery.Width, (Height + 60) / (float)scenery.Height);
                scenery.Paint(c);
                c.Restore();
                foreach (var (art, x, y, size) in pictures)
                {
                    var picture = drawings(art);
                    var scale = size * Height / picture.Height;
                    c.Save();
                    c.Translate(x * Width - picture.Width * scale / 2, y * Height - picture.Height * scale / 2);
                    c.Scale(scale);
                    picture.Paint(c);
                    c.Restore();
                }
                c.Restore();
                Ink.Outline(c, frame, 8, Ink.Dark);
            }
            TitleBand(c, titleFace, title);
        });

    /// <summary>Draws the title on the cream band along a cover's foot, as large as it fits (56 pixels at most).</summary>
    public static void TitleBand(SKCanvas c, SKTypeface titleFace, string title)
    {
        var band = new SKRect(26, Height - 104, Width - 26, Height - 22);
        Ink.RoundRect(c, band, 22, Palette.Paper);
        var size = 56f;
        using var font = new SKFont(titleFace, size) { Subpixel = true };
        while (font.MeasureText(title) > band.Width - 36 && size > 20)
            font.Size = size -= 2;
        using var paint = new SKPaint { Color = Ink.Dark, IsAntialias = true };
        font.MeasureText(title, out var bounds);
        c.DrawText(title, band.MidX - bounds.MidX, band.MidY - bounds.MidY, SKTextAlign.Left, font, paint);
    }
}
