using System.Numerics;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Runtime;
using Raylib_cs;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// A font asset turned into a signed-distance-field atlas: each glyph stores the distance to its
/// outline, so the text shader draws sharp edges at any size (a word grown 1.5 times while
/// highlighted stays crisp). The atlas starts with the characters of most book texts and is built
/// again, once, when a text needs a character it lacks. Glyphs are placed by the font asset's own
/// metrics, the ones the layout measured with, and drawn as quads through the text's transform.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>The pixel height (ascent to descent) glyphs are rasterised at in the atlas.</summary>
    public const int AtlasSize = 64;

    // Empty atlas pixels around each glyph, so bilinear filtering never reads a neighbour's distances.
    private const int GlyphPadding = 1;

    private readonly FontAsset asset;
    private readonly Dictionary<int, int> glyphIndex = [];
    private readonly HashSet<int> wanted;
    private Texture2D texture;
    private GlyphPlace[] places = [];
    private bool built;

    private SdfFont(FontAsset asset, IEnumerable<int> codepoints)
    {
        this.asset = asset;
        wanted = [.. codepoints];
    }

    /// <summary>The characters every atlas of a book's font starts with: printable ASCII, Latin-1 and the typographic quotes, dashes and ellipsis of book texts.</summary>
    public static int[] Codepoints { get; } =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026,
    ];

    /// <summary>Builds the atlas of a font asset: a book's font with <see cref="Codepoints"/>, the fallback font with only what it is asked for. Null, with an error logged, when its bytes cannot be rasterised.</summary>
    public static SdfFont? Load(FontAsset asset)
    {
        var atlas = new SdfFont(asset, asset.IsFallback ? ['?'] : Codepoints);
        return atlas.Build() ? atlas : null;
    }

    /// <summary>Adds a character to the atlas, built again before the next glyph is drawn; the character must be one the font has.</summary>
    public void Want(int codepoint)
    {
        if (!glyphIndex.ContainsKey(codepoint) && wanted.Add(codepoint))
        {
            built = false;
        }
    }

    /// <summary>
    /// Draws one glyph with its left edge at <paramref name="x"/> and its baseline at <paramref name="baselineY"/> (local
    /// units, y up) at em size <paramref name="size"/>, through <paramref name="localToWorld"/> and the view, then moved by
    /// <paramref name="shift"/> window pixels; the caller has the text shader active. A character the atlas lacks is drawn as its '?'.
    /// </summary>
    public void DrawGlyph(int codepoint, float x, float baselineY, float size, Matrix4x4 localToWorld, ViewMapping view, Color colour, Vector2 shift)
    {
        if (!built)
        {
            Build();
        }

        if (codepoint == ' ' || !(glyphIndex.TryGetValue(codepoint, out int i) || glyphIndex.TryGetValue('?', out i)))
        {
            return;
        }

        // The atlas maps this font's ascent-to-descent onto AtlasSize pixels; the layout measures in em units.
        float heightUnits = asset.Ascent - asset.Descent;
        float unitsPerPixel = size * heightUnits / (asset.UnitsPerEm * AtlasSize);
        float ascentPixels = asset.Ascent * AtlasSize / heightUnits;
        var glyph = places[i];
        var source = glyph.Source;
        if (source.Width <= 0 || source.Height <= 0)
        {
            return;
        }

        float left = x + (glyph.OffsetX * unitsPerPixel);
        float top = baselineY - ((glyph.OffsetY - ascentPixels) * unitsPerPixel);
        float right = left + (source.Width * unitsPerPixel);
        float bottom = top - (source.Height * unitsPerPixel);
        QuadDrawer.Draw(
            texture.Id,
            new Vector2((float)source.X / texture.Width, (float)source.Y / texture.Height),
            new Vector2((float)(source.X + source.Width) / texture.Width, (float)(source.Y + source.Height) / texture.Height),
            Place(new Vector2(left, top), localToWorld, view) + shift,
            Place(new Vector2(left, bottom), localToWorld, view) + shift,
            Place(new Vector2(right, bottom), localToWorld, view) + shift,
            Place(new Vector2(right, top), localToWorld, view) + shift,
            colour);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
            texture = default;
        }
    }

    private static Vector2 Place(Vector2 local, Matrix4x4 localToWorld, ViewMapping view)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), localToWorld);
        return view.ToWindow(new Vector2(world.X, world.Y));
    }

    private bool Build()
    {
        built = true;
        var codepoints = wanted.Order().ToArray();
        if (codepoints.Length == 0)
        {
            return true;
        }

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
            return false;
        }

        try
        {
            return Pack(codepoints, glyphs);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    // The atlas is packed here rather than by the window library, which writes outside its image when the glyphs leave
    // it (nearly) empty, as a font without the characters asked for does; every glyph image is checked before it is copied.
    private bool Pack(int[] codepoints, GlyphInfo* glyphs)
    {
        var layout = GlyphPacking.Pack(codepoints.Select((_, i) => (glyphs[i].Image.Width, glyphs[i].Image.Height)).ToArray(), GlyphPadding);
        if (layout.Refused > 0)
        {
            Log.Info("The font \"{0}\" has {1} glyphs too large for its atlas; they are not drawn.", asset.Name, layout.Refused);
        }

        var pixels = new byte[layout.Width * layout.Height * 2];
        for (int i = 0; i < codepoints.Length; i++)
        {
            var image = glyphs[i].Image;
            var place = layout.Places[i];
            if (place.Width == 0 || image.Data is null || image.Format != PixelFormat.UncompressedGrayscale)
            {
                continue;
            }

            var source = new ReadOnlySpan<byte>(image.Data, place.Width * place.Height);
            for (int y = 0; y < place.Height; y++)
            {
                var row = ((place.Y + y) * layout.Width) + place.X;
                for (int x = 0; x < place.Width; x++)
                {
                    pixels[2 * (row + x)] = 255;
                    pixels[(2 * (row + x)) + 1] = source[(y * place.Width) + x];
                }
            }
        }

        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data,
                Width = layout.Width,
                Height = layout.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            });
        }

        if (texture.Id == 0)
        {
            Log.Error("The glyph atlas of the font \"{0}\" ({1} x {2} pixels) could not be made; its texts are not drawn.", asset.Name, layout.Width, layout.Height);
            return false;
        }

        // Quads of the old atlas may still wait in the batch: they are drawn before its texture goes.
        Rlgl.DrawRenderBatchActive();
        Dispose();
        this.texture = texture;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        glyphIndex.Clear();
        places = new GlyphPlace[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            places[i] = new GlyphPlace(layout.Places[i], glyphs[i].OffsetX, glyphs[i].OffsetY);
            glyphIndex[codepoints[i]] = i;
        }

        return true;
    }

    // Where one glyph lies in the atlas, and how far its image's corner is from the pen (atlas pixels, y down).
    private readonly record struct GlyphPlace(GlyphPacking.Place Source, int OffsetX, int OffsetY);
}
