using Pageweaver.Desktop.Hosting;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Texture = Pageweaver.Platform.Assets.Texture;
using EngineColor = Pageweaver.Platform.Rendering.Color;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// Draws a world's draw list into the window: black bars around the fitted canvas, the camera's
/// background, then every sprite, image and text in drawing order with its position, rotation,
/// scale, pivot and colour, clipped to the canvas.
/// </summary>
internal sealed class Renderer(World world) : IDisposable
{
    private static readonly Color BarColour = new(0, 0, 0, 255);

    private readonly DrawListBuilder builder = new(world);
    private readonly GpuAssetCache<Texture, Texture2D> textures = new(TextureUpload.Upload, Raylib.UnloadTexture);
    private readonly TextRenderer texts = new();

    /// <summary>Draws the world as it is now into the canvas rectangle of the window.</summary>
    public void Draw(LetterboxFit fit)
    {
        textures.ReleaseUnloaded();
        texts.ReleaseUnloaded();
        var list = builder.Build();
        var view = new ViewMapping(fit, list.View);

        Raylib.ClearBackground(BarColour);
        Raylib.DrawRectangle(fit.X, fit.Y, fit.Width, fit.Height, ToRaylib(list.View.Background));
        Raylib.BeginScissorMode(fit.X, fit.Y, fit.Width, fit.Height);
        foreach (var item in list.Items)
        {
            var colour = ToRaylib(item.Color);
            if (item.Kind == DrawItemKind.Text)
            {
                texts.Draw(item, view, colour);
                continue;
            }

            texts.EndText();
            if (item.Kind == DrawItemKind.Marker)
            {
                DrawMarker(item, view, colour);
                continue;
            }

            uint texture = Rlgl.GetTextureIdDefault();
            if (item.Texture is { } asset)
            {
                // A texture unloaded while its sprite is still shown draws nothing rather than a white box, and one
                // whose pixels are still being decoded on a worker is left out until they are ready, so no frame
                // waits for a picture's decoding.
                if (asset.IsReleased || (!textures.Holds(asset.Id) && !asset.PixelsReady()))
                {
                    continue;
                }

                texture = textures.Get(asset.Id, asset).Id;
            }

            QuadDrawer.Draw(
                texture,
                item.UvTopLeft,
                item.UvBottomRight,
                view.ToWindow(item.TopLeft),
                view.ToWindow(item.BottomLeft),
                view.ToWindow(item.BottomRight),
                view.ToWindow(item.TopRight),
                colour);
        }

        texts.EndText();
        Raylib.EndScissorMode();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        texts.Dispose();
        textures.Dispose();
    }

    // A marker is drawn as the upright box around its corners in the window, each corner rounded by a quarter of the
    // box's shorter side.
    private static void DrawMarker(in DrawItem item, ViewMapping view, Color colour)
    {
        var a = view.ToWindow(item.TopLeft);
        var b = view.ToWindow(item.BottomLeft);
        var c = view.ToWindow(item.BottomRight);
        var d = view.ToWindow(item.TopRight);
        float left = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float right = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float top = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float bottom = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        Raylib.DrawRectangleRounded(new Rectangle(left, top, right - left, bottom - top), MarkerRoundness, 12, colour);
    }

    // The share of the marker's shorter side its corners round off (Raylib's roundness: 1 rounds the ends into half circles).
    private const float MarkerRoundness = 0.5f;

    private static Color ToRaylib(EngineColor c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    private static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
