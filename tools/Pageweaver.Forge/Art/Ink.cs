using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>The drawing style of the sample library: bright fills with a bold dark outline and round joins.</summary>
internal static class Ink
{
    /// <summary>The outline colour of every shape: a soft near-black.</summary>
    public static readonly SKColor Dark = new(0x2E, 0x2A, 0x3B);

    /// <summary>The usual outline width in pixels.</summary>
    public const float Stroke = 6f;

    /// <summary>Fills a path and draws its outline.</summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKColor fill, float stroke = Stroke)
    {
        Fill(canvas, path, fill);
        if (stroke > 0)
        {
            using var pen = Pen(Dark, stroke);
            canvas.DrawPath(path, pen);
        }
    }

    /// <summary>Fills a path without an outline.</summary>
    public static void Fill(SKCanvas canvas, SKPath path, SKColor fill)
    {
        using var paint = new SKPaint { Color = fill, IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.DrawPath(path, paint);
    }

    /// <summary>Fills a path with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void Gradient(SKCanvas canvas, SKPath path, float y0, float y1, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1),
            [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A circle with an outline.</summary>
    public static void Circle(SKCanvas canvas, float cx, float cy, float r, SKColor fill, float stroke = Stroke)
    {
        using var path = new SKPath();
        path.AddCircle(cx, cy, r);
        Shape(canvas, path, fill, stroke);
    }

    /// <summary>An ellipse inside the rectangle, with an outline.</summary>
    public static void Oval(SKCanvas canvas, SKRect bounds, SKColor fill, float stroke = Stroke)
    {
        using var path = new SKPath();
        path.AddOval(bounds);
        Shape(canvas, path, fill, stroke);
    }

    /// <summary>A rectangle with rounded corners, with an outline.</summary>
    public static void RoundRect(SKCanvas canvas, SKRect bounds, float radius, SKColor fill, float stroke = Stroke)
    {
        using var path = new SKPath();
        path.AddRoundRect(bounds, radius, radius);
        Shape(canvas, path, fill, stroke);
    }

    /// <summary>A closed polygon through the points, with an outline.</summary>
    public static void Polygon(SKCanvas canvas, SKColor fill, float stroke, params SKPoint[] points)
    {
        using var path = new SKPath();
        path.AddPoly(points, close: true);
        Shape(canvas, path, fill, stroke);
    }

    /// <summary>A stroke with round ends.</summary>
    public static void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, float width, SKColor colour)
    {
        using var pen = Pen(colour, width);
        canvas.DrawLine(x0, y0, x1, y1, pen);
    }

    /// <summary>Draws the path's outline only.</summary>
    public static void Outline(SKCanvas canvas, SKPath path, float width, SKColor colour)
    {
        using var pen = Pen(colour, width);
        canvas.DrawPath(path, pen);
    }

    /// <summary>A friendly eye: white, a dark pupil looking slightly forward and a shine.</summary>
    public static void Eye(SKCanvas canvas, float x, float y, float r, float lookX = 0.25f)
    {
        Circle(canvas, x, y, r, SKColors.White, Stroke * 0.6f);
        Circle(canvas, x + lookX * r, y, r * 0.55f, Dark, 0);
        Circle(canvas, x + lookX * r + r * 0.2f, y - r * 0.22f, r * 0.18f, SKColors.White, 0);
    }

    /// <summary>A closed, happy eye drawn as an arc (for a smiling sun or a sleeping animal).</summary>
    public static void HappyEye(SKCanvas canvas, float x, float y, float r)
    {
        using var path = new SKPath();
        path.AddArc(new SKRect(x - r, y - r, x + r, y + r), 200, 140);
        Outline(canvas, path, Stroke * 0.8f, Dark);
    }

    /// <summary>A smile as an arc below the centre point.</summary>
    public static void Smile(SKCanvas canvas, float x, float y, float r, float width = Stroke * 0.8f)
    {
        using var path = new SKPath();
        path.AddArc(new SKRect(x - r, y - r, x + r, y + r), 20, 140);
        Outline(canvas, path, width, Dark);
    }

    /// <summary>Rosy cheeks.</summary>
    public static void Cheek(SKCanvas canvas, float x, float y, float r)
    {
        using var paint = new SKPaint { Color = new SKColor(0xFF, 0x7A, 0x8A, 0x90), IsAntialias = true };
        canvas.DrawOval(new SKRect(x - r, y - r * 0.7f, x + r, y + r * 0.7f), paint);
    }

    /// <summary>A lighter or darker shade of a colour (amount from -1, black, to 1, white).</summary>
    public static SKColor Shade(SKColor colour, float amount)
    {
        byte Mix(byte channel) => amount >= 0
            ? (byte)(channel + (255 - channel) * amount)
            : (byte)(channel * (1 + amount));
        return new SKColor(Mix(colour.Red), Mix(colour.Green), Mix(colour.Blue), colour.Alpha);
    }

    private static SKPaint Pen(SKColor colour, float width) => new()
    {
        Color = colour,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };
}
