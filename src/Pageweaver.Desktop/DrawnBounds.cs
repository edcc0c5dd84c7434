using System.Numerics;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Desktop.Rendering;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop;

/// <summary>
/// Where each object is drawn in the window: the axis-aligned rectangle, in window pixels with the origin at the top
/// left, around everything the object draws this frame (a sprite's or image's quad, a text's line boxes from ascent
/// to descent), with its scale and rotation applied, as the renderer would place it through the same fit.
/// </summary>
internal static class DrawnBounds
{
    /// <summary>The rectangle (x, y, width, height) of every object of <paramref name="world"/> that draws something.</summary>
    public static Dictionary<SceneObject, (float X, float Y, float Width, float Height)> Of(World world, LetterboxFit fit)
    {
        var list = new DrawListBuilder(world).Build();
        var view = new ViewMapping(fit, list.View);
        var boxes = new Dictionary<SceneObject, (Vector2 Min, Vector2 Max)>();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var item in list.Items)
        {
            if (!Corners(item, corners))
            {
                continue;
            }

            var (min, max) = boxes.TryGetValue(item.Source, out var box) ? box : (new Vector2(float.MaxValue), new Vector2(float.MinValue));
            foreach (var corner in corners)
            {
                var pixel = view.ToWindow(corner);
                min = Vector2.Min(min, pixel);
                max = Vector2.Max(max, pixel);
            }

            boxes[item.Source] = (min, max);
        }

        return boxes.ToDictionary(pair => pair.Key, pair => (pair.Value.Min.X, pair.Value.Min.Y, pair.Value.Max.X - pair.Value.Min.X, pair.Value.Max.Y - pair.Value.Min.Y));
    }

    // The item's four corners in the world: a quad's own, or a text line's box from its baseline start, as wide as its
    // advances and kerning and as tall as the font's ascent to descent.
    private static bool Corners(in DrawItem item, Span<Vector2> corners)
    {
        if (item.Kind != DrawItemKind.Text)
        {
            corners[0] = item.BottomLeft;
            corners[1] = item.BottomRight;
            corners[2] = item.TopRight;
            corners[3] = item.TopLeft;
            return true;
        }

        if (item.Font is not { } font || item.Text is not { } text)
        {
            return false;
        }

        var origin = item.LocalOrigin;
        float right = origin.X + font.MeasureWidth(text, item.FontSize);
        float top = origin.Y + font.GetAscent(item.FontSize);
        float bottom = origin.Y + font.GetDescent(item.FontSize);
        corners[0] = Vector2.Transform(new Vector2(origin.X, bottom), item.LocalToWorld);
        corners[1] = Vector2.Transform(new Vector2(right, bottom), item.LocalToWorld);
        corners[2] = Vector2.Transform(new Vector2(right, top), item.LocalToWorld);
        corners[3] = Vector2.Transform(new Vector2(origin.X, top), item.LocalToWorld);
        return true;
    }
}
