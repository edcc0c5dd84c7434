using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using StbTrueTypeSharp;

namespace Pageweaver.Platform.Assets;

/// <summary>
/// A TrueType font and its metrics: glyph advances, kerning, ascent, descent and line height, all
/// scaled to a text size given as the em size in the text's own units. Texts that use the font
/// share its <see cref="Material"/>.
/// </summary>
public sealed class FontAsset : Asset
{
    /// <summary>The shader font materials start with.</summary>
    public const string DistanceFieldShader = "TextMeshPro/Distance Field";

    private static int lastId;
    private readonly Dictionary<int, int> advances = [];
    private readonly Dictionary<int, (int X0, int Y0, int X1, int Y1)?> boxes = [];
    private readonly byte[] data;
    private StbTrueType.stbtt_fontinfo? font;

    private FontAsset(string name, byte[] data, StbTrueType.stbtt_fontinfo font)
        : base(name)
    {
        this.data = data;
        this.font = font;
        Id = Interlocked.Increment(ref lastId);
        UnitsPerEm = (int)MathF.Round(1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(font, 1f));
        unsafe
        {
            int ascent;
            int descent;
            int lineGap;
            StbTrueType.stbtt_GetFontVMetrics(font, &ascent, &descent, &lineGap);
            Ascent = ascent;
            Descent = descent;
            LineGap = lineGap;
        }

        Material = new Material(name + " Material", Color.White, DistanceFieldShader);
    }

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.Font;

    /// <summary>A number no other font of this process has, so a renderer builds its glyph atlas once.</summary>
    public int Id { get; }

    /// <summary>The TrueType file's bytes, for a renderer that rasterises the glyphs.</summary>
    public ReadOnlyMemory<byte> Data => data;

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>The height above the baseline, in font units.</summary>
    public int Ascent { get; }

    /// <summary>The depth below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    /// <summary>The extra space between lines, in font units.</summary>
    public int LineGap { get; }

    /// <summary>The material every text with this font shares.</summary>
    public Material Material { get; }

    /// <summary>Reads a TrueType font; data that is no font raises an <see cref="InvalidDataException"/> whose message completes "its file ...".</summary>
    public static FontAsset FromTrueType(string name, byte[] data)
    {
        TrueTypeCheck.Check(data);
        StbTrueType.stbtt_fontinfo? font = null;
        try
        {
            unsafe
            {
                fixed (byte* bytes = data)
                {
                    int offset = data.Length >= 12 ? StbTrueType.stbtt_GetFontOffsetForIndex(bytes, 0) : -1;
                    font = offset < 0 ? null : StbTrueType.CreateFont(data, offset);
                }
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"is not a TrueType font ({ex.Message})", ex);
        }

        return font is null ? throw new InvalidDataException("is not a TrueType font") : new FontAsset(name, data, font);
    }

    /// <summary>Text units per font unit at a text size.</summary>
    public float ScaleFor(float size) => size / UnitsPerEm;

    /// <summary>The advance of one character at a text size.</summary>
    public float GetAdvance(int codepoint, float size) => AdvanceUnits(codepoint) * ScaleFor(size);

    /// <summary>The kerning between two characters at a text size (usually zero or negative).</summary>
    public float GetKerning(int left, int right, float size)
    {
        if (font is null)
        {
            return 0f;
        }

        return StbTrueType.stbtt_GetCodepointKernAdvance(font, left, right) * ScaleFor(size);
    }

    /// <summary>The ascent at a text size.</summary>
    public float GetAscent(float size) => Ascent * ScaleFor(size);

    /// <summary>The descent at a text size (negative).</summary>
    public float GetDescent(float size) => Descent * ScaleFor(size);

    /// <summary>The distance from one baseline to the next at a text size.</summary>
    public float GetLineHeight(float size) => (Ascent - Descent + LineGap) * ScaleFor(size);

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => font is not null && StbTrueType.stbtt_FindGlyphIndex(font, codepoint) != 0;

    /// <summary>The width of one line of text at a text size: the sum of its advances and kerning.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        int units = 0;
        int previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (previous >= 0 && font is not null)
            {
                units += StbTrueType.stbtt_GetCodepointKernAdvance(font, previous, rune.Value);
            }

            units += AdvanceUnits(rune.Value);
            previous = rune.Value;
        }

        return units * ScaleFor(size);
    }

    /// <summary>
    /// The box around the letters' ink of one line at a text size, relative to the start of its baseline (y up);
    /// null when nothing of it is drawn (an empty word, spaces).
    /// </summary>
    public Rect? MeasureInk(ReadOnlySpan<char> text, float size)
    {
        if (font is null)
        {
            return null;
        }

        int pen = 0;
        int previous = -1;
        int left = int.MaxValue, bottom = int.MaxValue, right = int.MinValue, top = int.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            if (previous >= 0)
            {
                pen += StbTrueType.stbtt_GetCodepointKernAdvance(font, previous, rune.Value);
            }

            if (GlyphBox(rune.Value) is var (x0, y0, x1, y1))
            {
                left = Math.Min(left, pen + x0);
                right = Math.Max(right, pen + x1);
                bottom = Math.Min(bottom, y0);
                top = Math.Max(top, y1);
            }

            pen += AdvanceUnits(rune.Value);
            previous = rune.Value;
        }

        float scale = ScaleFor(size);
        return right < left ? null : new Rect(left * scale, bottom * scale, (right - left) * scale, (top - bottom) * scale);
    }

    /// <inheritdoc />
    protected override void OnUnload()
    {
        font?.Dispose();
        font = null;
    }

    // A glyph's ink box in font units, null for a glyph that draws nothing; looked up once per character.
    private (int X0, int Y0, int X1, int Y1)? GlyphBox(int codepoint)
    {
        if (!boxes.TryGetValue(codepoint, out var box))
        {
            int x0, y0, x1, y1;
            unsafe
            {
                box = StbTrueType.stbtt_GetCodepointBox(font, codepoint, &x0, &y0, &x1, &y1) != 0 && x1 > x0 && y1 > y0 ? (x0, y0, x1, y1) : null;
            }

            boxes[codepoint] = box;
        }

        return box;
    }

    private int AdvanceUnits(int codepoint)
    {
        if (font is null)
        {
            return 0;
        }

        if (!advances.TryGetValue(codepoint, out int advance))
        {
            unsafe
            {
                int leftSideBearing;
                StbTrueType.stbtt_GetCodepointHMetrics(font, codepoint, &advance, &leftSideBearing);
            }

            advances[codepoint] = advance;
        }

        return advance;
    }
}
