using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Runtime;
using Raylib_cs;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// A font asset turned into a signed-distance-field atlas: each glyph stores the distance to its
/// outline, so the text shader draws sharp edges at any size (a word grown 1.5 times while
/// highlighted stays crisp). Glyphs are placed by the font asset's own advances and kerning, the
/// metrics the layout measured with, and drawn as quads through the text's transform.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>The pixel height (ascent to descent) glyphs are rasterised at in the atlas.</summary>
    public const int AtlasSize = 64;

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

    /// <summary>The characters every atlas holds: printable ASCII, Latin-1 and the typographic quotes, dashes and ellipsis of book texts.</summary>
    public static int[] Codepoints { get; } =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026,
    ];

    /// <summary>Builds the atlas of a font asset; null, with an error logged, when its bytes cannot be rasterised.</summary>
    public static SdfFont? Load(FontAsset asset)
    {
        var codepoints = Codepoints;
        var trueType = asset.Data.Span;
        GlyphInfo* glyphs;
        fixed (byte* data = trueType)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, trueType.Length, AtlasSize, points, codepoints.Length, FontType.Sdf);
        }

        if (glyphs is null)
        {
            Log.Error("The font \"{0}\" could not be rasterised; its texts are not drawn.", asset.Name);
            return null;
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, 0, 1);
        var font = new Font
        {
            BaseSize = AtlasSize,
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

    /// <summary>
    /// Draws one line: <paramref name="text"/> in <paramref name="metrics"/> at em size <paramref name="size"/>, its baseline
    /// starting at <paramref name="origin"/> in local units (y up), through <paramref name="localToWorld"/> and the view,
    /// then moved by <paramref name="shift"/> window pixels; the caller has the text shader active.
    /// </summary>
    public void Draw(string text, FontAsset metrics, float size, Vector2 origin, Matrix4x4 localToWorld, ViewMapping view, Color colour, Vector2 shift)
    {
        // The atlas maps ascent-to-descent onto AtlasSize pixels; the layout measures in em units.
        float heightUnits = metrics.Ascent - metrics.Descent;
        float unitsPerPixel = size * heightUnits / (metrics.UnitsPerEm * AtlasSize);
        float ascentPixels = metrics.Ascent * AtlasSize / heightUnits;
        var texture = font.Texture;
        float x = origin.X;
        int previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (previous >= 0)
            {
                x += metrics.GetKerning(previous, rune.Value, size);
            }

            int i = glyphIndex.TryGetValue(rune.Value, out var found) ? found : fallbackGlyph;
            var glyph = font.Glyphs[i];
            var source = font.Recs[i];
            if (source.Width > 0 && source.Height > 0 && rune.Value != ' ')
            {
                float left = x + (glyph.OffsetX * unitsPerPixel);
                float top = origin.Y - ((glyph.OffsetY - ascentPixels) * unitsPerPixel);
                float right = left + (source.Width * unitsPerPixel);
                float bottom = top - (source.Height * unitsPerPixel);
                QuadDrawer.Draw(
                    texture.Id,
                    new Vector2(source.X / texture.Width, source.Y / texture.Height),
                    new Vector2((source.X + source.Width) / texture.Width, (source.Y + source.Height) / texture.Height),
                    Place(new Vector2(left, top), localToWorld, view) + shift,
                    Place(new Vector2(left, bottom), localToWorld, view) + shift,
                    Place(new Vector2(right, bottom), localToWorld, view) + shift,
                    Place(new Vector2(right, top), localToWorld, view) + shift,
                    colour);
            }

            x += metrics.GetAdvance(rune.Value, size);
            previous = rune.Value;
        }
    }

    /// <inheritdoc />
    public void Dispose() => Raylib.UnloadFont(font);

    private static Vector2 Place(Vector2 local, Matrix4x4 localToWorld, ViewMapping view)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), localToWorld);
        return view.ToWindow(new Vector2(world.X, world.Y));
    }
}
