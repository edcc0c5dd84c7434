using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using StbTrueTypeSharp;

namespace Pageweaver.Platform.Assets.Fonts;

/// <summary>
/// A TrueType font and its metrics: glyph advances, kerning, ascent, descent and line height, all
/// scaled to a text size given as the em size in the text's own units. Texts that use the font
/// share its <see cref="Material"/>. A character the font lacks is measured (and drawn) in the
/// <see cref="FallbackFont"/> when that has it.
/// </summary>
public sealed class FontAsset : Asset
{
    /// <summary>The shader font materials start with.</summary>
    public const string DistanceFieldShader = "TextMeshPro/Distance Field";

    private static int lastId;
    private readonly Dictionary<int, int> advances = [];
    private readonly Dictionary<int, bool> glyphs = [];
    private readonly Dictionary<int, (int X0, int Y0, int X1, int Y1)?> boxes = [];
    private readonly byte[] data;
    private readonly bool isFallback;
    private StbTrueType.stbtt_fontinfo? font;

    private FontAsset(string name, byte[] data, StbTrueType.stbtt_fontinfo font, bool isFallback)
        : base(name)
    {
        this.data = data;
        this.font = font;
        this.isFallback = isFallback;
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
    /// <param name="name">The asset's name.</param>
    /// <param name="data">The TrueType file's bytes.</param>
    /// <param name="isFallback">True for the fallback font itself, which falls back on nothing.</param>
    public static FontAsset FromTrueType(string name, byte[] data, bool isFallback = false)
    {
        TrueTypeCheck.Check(data);
        return Open(name, data, isFallback);
    }

    /// <summary>True for a fallback font (read from the system), which falls back on nothing; false for a book's own font.</summary>
    public bool IsFallback => isFallback;

    private static FontAsset Open(string name, byte[] data, bool isFallback)
    {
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

        return font is null ? throw new InvalidDataException("is not a TrueType font") : new FontAsset(name, data, font, isFallback);
    }

    /// <summary>Text units per font unit at a text size.</summary>
    public float ScaleFor(float size) => size / UnitsPerEm;

    /// <summary>
    /// The font a character is measured and drawn in: this one when it has the glyph, else the first fallback font that
    /// has it (<see cref="FallbackFont.For"/>), else this one (which shows its empty box).
    /// </summary>
    public FontAsset FaceFor(int codepoint) =>
        HasGlyph(codepoint) || isFallback || FallbackFont.For(codepoint) is not { } fallback ? this : fallback;

    /// <summary>True when neither this font nor the fallback font has a glyph for the character.</summary>
    public bool LacksEverywhere(int codepoint) => !FaceFor(codepoint).HasGlyph(codepoint);

    /// <summary>The advance of one character at a text size, in the font that draws it.</summary>
    public float GetAdvance(int codepoint, float size)
    {
        var face = FaceFor(codepoint);
        return face.AdvanceUnits(codepoint) * face.ScaleFor(size);
    }

    /// <summary>The kerning between two characters at a text size (usually zero or negative); none between characters drawn in different fonts.</summary>
    public float GetKerning(int left, int right, float size)
    {
        var face = FaceFor(left);
        if (face.font is null || !ReferenceEquals(face, FaceFor(right)))
        {
            return 0f;
        }

        return StbTrueType.stbtt_GetCodepointKernAdvance(face.font, left, right) * face.ScaleFor(size);
    }

    /// <summary>The ascent at a text size.</summary>
    public float GetAscent(float size) => Ascent * ScaleFor(size);

    /// <summary>The descent at a text size (negative).</summary>
    public float GetDescent(float size) => Descent * ScaleFor(size);

    /// <summary>The distance from one baseline to the next at a text size.</summary>
    public float GetLineHeight(float size) => (Ascent - Descent + LineGap) * ScaleFor(size);

    /// <summary>True when this font itself has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (font is null)
        {
            return false;
        }

        if (!glyphs.TryGetValue(codepoint, out bool has))
        {
            has = StbTrueType.stbtt_FindGlyphIndex(font, codepoint) != 0;
            glyphs[codepoint] = has;
        }

        return has;
    }

    /// <summary>The width of one line of text at a text size: the sum of its advances and kerning, each character in the font that draws it.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        // Runs of this font's own characters are summed in whole font units, as the layout always has; only a
        // character it lacks asks for the fallback font.
        int units = 0;
        float elsewhere = 0f;
        int previous = -1;
        FontAsset? previousFace = null;
        foreach (var rune in text.EnumerateRunes())
        {
            int codepoint = rune.Value;
            var face = HasGlyph(codepoint) ? this : FaceFor(codepoint);
            if (ReferenceEquals(face, this))
            {
                if (ReferenceEquals(previousFace, this) && font is not null)
                {
                    units += StbTrueType.stbtt_GetCodepointKernAdvance(font, previous, codepoint);
                }

                units += AdvanceUnits(codepoint);
            }
            else
            {
                elsewhere += (ReferenceEquals(previousFace, face) ? face.GetKerning(previous, codepoint, size) : 0f) + face.GetAdvance(codepoint, size);
            }

            previous = codepoint;
            previousFace = face;
        }

        return (units * ScaleFor(size)) + elsewhere;
    }

    /// <summary>
    /// The box around the letters' ink of one line at a text size, relative to the start of its baseline (y up), each
    /// character in the font that draws it; null when nothing of it is drawn (an empty word, spaces).
    /// </summary>
    public Rect? MeasureInk(ReadOnlySpan<char> text, float size)
    {
        if (font is null)
        {
            return null;
        }

        float pen = 0f;
        int previous = -1;
        FontAsset? previousFace = null;
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            int codepoint = rune.Value;
            var face = FaceFor(codepoint);
            if (ReferenceEquals(previousFace, face))
            {
                pen += face.GetKerning(previous, codepoint, size);
            }

            if (face.GlyphBox(codepoint) is var (x0, y0, x1, y1))
            {
                float scale = face.ScaleFor(size);
                left = MathF.Min(left, pen + (x0 * scale));
                right = MathF.Max(right, pen + (x1 * scale));
                bottom = MathF.Min(bottom, y0 * scale);
                top = MathF.Max(top, y1 * scale);
            }

            pen += face.GetAdvance(codepoint, size);
            previous = codepoint;
            previousFace = face;
        }

        return right < left ? null : new Rect(left, bottom, right - left, top - bottom);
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
        if (font is null)
        {
            return null;
        }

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
