using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// A user-interface text: lines (split at line breaks) in a font asset at a size, colour and
/// alignment. Its preferred size comes from the font's metrics: the widest line's advances and
/// kerning, and the lines' height from ascent to descent. Without a font it is empty and draws nothing.
/// </summary>
public sealed class WordText : Graphic, ILayoutElement
{
    /// <summary>
    /// The width of the dark outline a renderer draws around light text (a lit word), as a share of the text's
    /// drawn em; layouts that keep letters apart count it as part of the letters.
    /// </summary>
    public const float OutlineWidth = 0.06f;

    /// <summary>How far a marker reaches past the sides of the text's rectangle, as a share of its em.</summary>
    public const float MarkerSidePadding = 0.14f;

    /// <summary>How far a marker reaches above the highest letter and below the deepest, as a share of the text's em.</summary>
    public const float MarkerEndPadding = 0.1f;

    /// <summary>The letters a marker is always tall and deep enough for, so that the markers of a line's words are alike.</summary>
    public const string MarkerReferenceLetters = "Hbdfghjklpqy";

    private string text = string.Empty;
    private string[] lines = [string.Empty];
    private FontAsset? font;
    private float fontSize = 36f;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? string.Empty;
            lines = text.Split('\n');
            LayoutRebuilder.MarkLayoutForRebuild(this);
        }
    }

    /// <summary>The font asset, or null for none.</summary>
    public FontAsset? Font
    {
        get => font.IsAlive() ? font : null;
        set
        {
            font = value;
            LayoutRebuilder.MarkLayoutForRebuild(this);
        }
    }

    /// <summary>The text size: the font's em size in local units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            fontSize = value;
            LayoutRebuilder.MarkLayoutForRebuild(this);
        }
    }

    /// <summary>
    /// The colour of the marker drawn behind the text, a rounded box around its rectangle (<see cref="MarkerRect"/>);
    /// clear, the default, draws none.
    /// </summary>
    public Color Marker { get; set; } = Color.Clear;

    /// <summary>
    /// The marker's box in local units: one line's advance width padded at its sides, from below the deepest to above the
    /// highest of its letters and the reference letters; the text's rectangle padded for a text of several lines.
    /// </summary>
    public Rect MarkerRect
    {
        get
        {
            if (Font is { } f && lines.Length == 1)
            {
                var box = MarkerAroundBaseline(f, fontSize, text);
                var origin = GetLineOrigin(0);
                return box with { X = box.X + origin.X, Y = box.Y + origin.Y };
            }

            var rect = RectTransform.Rect;
            float side = MarkerSidePadding * fontSize;
            float end = MarkerEndPadding * fontSize;
            return new Rect(rect.X - side, rect.Y - end, rect.Width + (2 * side), rect.Height + (2 * end));
        }
    }

    /// <summary>The marker's box around one line of <paramref name="line"/> in a font and size, relative to the start of its baseline (y up).</summary>
    public static Rect MarkerAroundBaseline(FontAsset font, float size, string line)
    {
        float width = font.MeasureWidth(line, size);
        var reference = font.MeasureInk(MarkerReferenceLetters, size);
        var own = font.MeasureInk(line, size);
        float bottom = MathF.Min(reference?.YMin ?? font.GetDescent(size), own?.YMin ?? float.PositiveInfinity);
        float top = MathF.Max(reference?.YMax ?? font.GetAscent(size), own?.YMax ?? float.NegativeInfinity);
        float side = MarkerSidePadding * size;
        float end = MarkerEndPadding * size;
        return new Rect(-side, bottom - end, width + (2 * side), top - bottom + (2 * end));
    }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>The material shared by every text of the same font asset, or null without a font.</summary>
    public Material? FontSharedMaterial => Font?.Material;

    /// <summary>The lines of the text.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <inheritdoc />
    public float PreferredWidth
    {
        get
        {
            if (Font is not { } f)
            {
                return 0f;
            }

            float widest = 0f;
            foreach (var line in lines)
            {
                widest = MathF.Max(widest, f.MeasureWidth(line, fontSize));
            }

            return widest;
        }
    }

    /// <inheritdoc />
    public float PreferredHeight => Font is { } f
        ? ((lines.Length - 1) * f.GetLineHeight(fontSize)) + f.GetAscent(fontSize) - f.GetDescent(fontSize)
        : 0f;

    /// <summary>The start of line <paramref name="index"/>'s baseline in local units, as the alignment places it in the rectangle.</summary>
    public Vector2 GetLineOrigin(int index)
    {
        if (Font is not { } f)
        {
            return Vector2.Zero;
        }

        var rect = RectTransform.Rect;
        float width = f.MeasureWidth(lines[index], fontSize);
        float x = Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.XMin,
            TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => rect.Center.X - (width / 2f),
            _ => rect.XMax - width,
        };
        float block = PreferredHeight;
        float top = Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.YMax,
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => rect.Center.Y + (block / 2f),
            _ => rect.YMin + block,
        };
        return new Vector2(x, top - f.GetAscent(fontSize) - (index * f.GetLineHeight(fontSize)));
    }
}
