using System.Numerics;
using System.Text;
using Pageweaver.Platform.Runtime;
using Raylib_cs;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// A font turned into a signed-distance-field atlas: each glyph stores the distance to its outline,
/// so the text shader draws sharp edges at any size (a word grown 1.5 times while highlighted
/// stays crisp). Glyphs are laid out here and drawn as quads through any 2D transform.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>The pixel size glyphs are rasterised at in the atlas.</summary>
    public const int BaseSize = 64;

    private readonly Font font;
    private readonly Dictionary<int, int> glyphIndex = [];
    private readonly int fallbackGlyph;

    private SdfFont(Font font)
    {
        this.font = font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphIndex[font.Glyphs[i].Value] = i;
        }

        fallbackGlyph = glyphIndex.GetValueOrDefault('?');
    }

    /// <summary>The characters every atlas holds: printable ASCII, Latin-1 and the typographic quotes and dashes of book texts.</summary>
    public static int[] Codepoints { get; } =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026,
    ];

    /// <summary>Builds the atlas of a TrueType font; null, with an error logged, when the bytes are no font.</summary>
    public static SdfFont? Load(ReadOnlySpan<byte> trueType, string name)
    {
        var codepoints = Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = trueType)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, trueType.Length, BaseSize, points, codepoints.Length, FontType.Sdf);
        }

        if (glyphs is null)
        {
            Log.Error("The font \"{0}\" could not be read; its texts are not drawn.", name);
            return null;
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, 0, 1);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = 0,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new SdfFont(font);
    }

    /// <summary>The width of <paramref name="text"/> and the line height, in the units of <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        float scale = size / BaseSize;
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(Glyph(rune)) * scale;
        }

        return new Vector2(width, size);
    }

    /// <summary>
    /// Draws one line of text with its top-left corner at the local origin (y down), <paramref name="size"/>
    /// units high, through <paramref name="toWindow"/>; the caller has the text shader active.
    /// </summary>
    public void Draw(string text, float size, Matrix3x2 toWindow, Color colour)
    {
        float scale = size / BaseSize;
        float x = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int i = Glyph(rune);
            var glyph = font.Glyphs[i];
            var source = font.Recs[i];
            if (rune.Value != ' ' && source.Width > 0)
            {
                var local = new Rectangle(x + (glyph.OffsetX * scale), glyph.OffsetY * scale, source.Width * scale, source.Height * scale);
                QuadDrawer.Draw(font.Texture, source, local, toWindow, colour);
            }

            x += Advance(i) * scale;
        }
    }

    /// <inheritdoc />
    public void Dispose() => Raylib.UnloadFont(font);

    private int Glyph(Rune rune) => glyphIndex.TryGetValue(rune.Value, out var i) ? i : fallbackGlyph;

    private float Advance(int i) => font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
}
