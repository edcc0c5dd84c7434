using System.Text;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// Draws the text lines of the draw list through the distance-field shader. Each font asset gets
/// its atlas the first time one of its texts is drawn, and loses it once the asset is unloaded.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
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

        DrawLine(text, asset, atlas, item, view, colour);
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
    private void DrawLine(string text, FontAsset asset, SdfFont atlas, in DrawItem item, ViewMapping view, Color colour)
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

            AtlasFor(asset.FaceFor(rune.Value), asset, atlas)?.DrawGlyph(rune.Value, x, item.LocalOrigin.Y, item.FontSize, item.LocalToWorld, view, colour);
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
