using System.Numerics;
using System.Text;
using Color = Raylib_cs.Color;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Raylib_cs;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// Draws the text lines of the draw list through the distance-field shader. Each font asset gets
/// its atlas the first time one of its texts is drawn, and loses it once the asset is unloaded.
/// Light text gets a dark outline <see cref="WordText.OutlineWidth"/> ems wide, more opaque the brighter
/// the text, so a word lit up yellow stands out on the pale text band and on any picture; black and
/// dark text has none and is drawn exactly as before.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    // The outline's colour: a warm near-black, more than 10:1 against the highlight's yellow.
    private static readonly Color OutlineColour = new(38, 26, 0, 255);

    // The outline is the text drawn this many times around a circle under the fill; with twelve copies the
    // ring's scallops stay under a tenth of a pixel at the widths drawn.
    private const int OutlineCopies = 12;

    private static readonly Vector2[] OutlineDirections = [.. Enumerable.Range(0, OutlineCopies)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / OutlineCopies), MathF.Sin(i * MathF.Tau / OutlineCopies)))];

    // A font that cannot be rasterised is kept as a null atlas, so its error is logged once.
    private readonly GpuAssetCache<FontAsset, SdfFont?> fonts = new(SdfFont.Load, atlas => atlas?.Dispose());
    private readonly Shader shader = TextShader.Load();
    private bool shaderActive;

    /// <summary>Draws one text item; the shader stays on until <see cref="EndText"/>, so a run of words switches it once.</summary>
    public void Draw(in DrawItem item, ViewMapping view, Color colour)
    {
        if (item.Font is not { } asset || item.Text is not { } text || fonts.Get(asset.Id, asset) is not { } atlas)
        {
            return;
        }

        if (!shaderActive)
        {
            Raylib.BeginShaderMode(shader);
            shaderActive = true;
        }

        float opacity = OutlineOpacity(colour);
        if (opacity > 0f)
        {
            var outline = OutlineColour with { A = (byte)MathF.Round(colour.A * opacity) };
            float radius = WordText.OutlineWidth * EmPixels(item, view);
            foreach (var direction in OutlineDirections)
            {
                DrawLine(text, asset, atlas, item, view, outline, direction * radius);
            }
        }

        DrawLine(text, asset, atlas, item, view, colour, Vector2.Zero);
    }

    /// <summary>
    /// How opaque the outline of text in <paramref name="colour"/> is: none for dark text (brightness, by the video luma
    /// weights, up to 0.2), full from 0.6 (the highlight's yellow is 0.84), so it fades in as a word lights up.
    /// </summary>
    public static float OutlineOpacity(Color colour)
    {
        float brightness = ((0.299f * colour.R) + (0.587f * colour.G) + (0.114f * colour.B)) / 255f;
        return Math.Clamp((brightness - 0.2f) / 0.4f, 0f, 1f);
    }

    /// <summary>Turns the text shader off before something else is drawn.</summary>
    public void EndText()
    {
        if (shaderActive)
        {
            Raylib.EndShaderMode();
            shaderActive = false;
        }
    }

    // Each character is drawn in the font the layout measured it in (the book's, or the fallback for one the book's
    // font lacks), advanced and kerned by the same metrics. A right-to-left word is laid from its last character to
    // its first: the same width, in reading order.
    private void DrawLine(string text, FontAsset asset, SdfFont atlas, in DrawItem item, ViewMapping view, Color colour, Vector2 shift)
    {
        bool rightToLeft = TextDirection.IsRightToLeft(text);
        for (int index = rightToLeft ? text.Length : 0; NextRune(text, ref index, rightToLeft, out var rune);)
        {
            AtlasFor(asset.FaceFor(rune.Value), asset, atlas)?.Want(rune.Value);
        }

        float x = item.LocalOrigin.X;
        int previous = -1;
        for (int index = rightToLeft ? text.Length : 0; NextRune(text, ref index, rightToLeft, out var rune);)
        {
            if (previous >= 0)
            {
                x += asset.GetKerning(previous, rune.Value, item.FontSize);
            }

            AtlasFor(asset.FaceFor(rune.Value), asset, atlas)?.DrawGlyph(rune.Value, x, item.LocalOrigin.Y, item.FontSize, item.LocalToWorld, view, colour, shift);
            x += asset.GetAdvance(rune.Value, item.FontSize);
            previous = rune.Value;
        }
    }

    // Steps through the text's characters forwards, or backwards from its end, without making a copy each frame.
    private static bool NextRune(string text, ref int index, bool backwards, out Rune rune)
    {
        if (backwards ? index <= 0 : index >= text.Length)
        {
            rune = default;
            return false;
        }

        int length;
        if (backwards)
        {
            Rune.DecodeLastFromUtf16(text.AsSpan(0, index), out rune, out length);
            index -= length;
        }
        else
        {
            Rune.DecodeFromUtf16(text.AsSpan(index), out rune, out length);
            index += length;
        }

        return true;
    }

    // The text's em in window pixels: its size through the horizontal scale of its transform and the view.
    private static float EmPixels(in DrawItem item, ViewMapping view)
    {
        var m = item.LocalToWorld;
        return item.FontSize * MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)) * view.PixelsPerUnit;
    }

    private SdfFont? AtlasFor(FontAsset face, FontAsset asset, SdfFont atlas) => ReferenceEquals(face, asset) ? atlas : fonts.Get(face.Id, face);

    /// <summary>Frees the atlases of fonts whose assets were unloaded since the last call.</summary>
    public void ReleaseUnloaded() => fonts.ReleaseUnloaded();

    /// <inheritdoc />
    public void Dispose()
    {
        fonts.Dispose();
        Raylib.UnloadShader(shader);
    }
}
