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

        atlas.Draw(text, asset, item.FontSize, item.LocalOrigin, item.LocalToWorld, view, colour);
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

    /// <summary>Frees the atlases of fonts whose assets were unloaded since the last call.</summary>
    public void ReleaseUnloaded() => fonts.ReleaseUnloaded();

    /// <inheritdoc />
    public void Dispose()
    {
        fonts.Dispose();
        Raylib.UnloadShader(shader);
    }
}
