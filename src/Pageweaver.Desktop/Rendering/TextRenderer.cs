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
    private readonly Dictionary<int, (FontAsset Asset, SdfFont? Atlas)> fonts = [];
    private readonly List<int> released = [];
    private readonly Shader shader = TextShader.Load();
    private bool shaderActive;

    /// <summary>Draws one text item; the shader stays on until <see cref="EndText"/>, so a run of words switches it once.</summary>
    public void Draw(in DrawItem item, ViewMapping view, Color colour)
    {
        if (item.Font is not { } asset || item.Text is not { } text || AtlasOf(asset) is not { } atlas)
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
    public void ReleaseUnloaded()
    {
        released.Clear();
        foreach (var (id, entry) in fonts)
        {
            if (entry.Asset.IsDestroyed)
            {
                released.Add(id);
            }
        }

        foreach (var id in released)
        {
            fonts[id].Atlas?.Dispose();
            fonts.Remove(id);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var entry in fonts.Values)
        {
            entry.Atlas?.Dispose();
        }

        fonts.Clear();
        Raylib.UnloadShader(shader);
    }

    private SdfFont? AtlasOf(FontAsset asset)
    {
        if (!fonts.TryGetValue(asset.Id, out var entry))
        {
            // A font that cannot be rasterised is remembered as such, so its error is logged once.
            entry = (asset, SdfFont.Load(asset));
            fonts[asset.Id] = entry;
        }

        return entry.Atlas;
    }
}
