using Pageweaver.Platform.Assets;
using Raylib_cs;
using Texture = Pageweaver.Platform.Assets.Texture;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures: each texture is uploaded once, the first time it is
/// drawn, and its copy is released once its asset has been unloaded.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture Asset, Texture2D Gpu)> uploaded = [];
    private readonly List<int> released = [];

    /// <summary>The number of textures on the GPU now.</summary>
    public int Count => uploaded.Count;

    /// <summary>The GPU copy of a texture, uploaded now if it is not yet; null once the texture is released.</summary>
    public Texture2D? Get(Texture texture)
    {
        if (texture.IsReleased)
        {
            return null;
        }

        if (uploaded.TryGetValue(texture.Id, out var entry))
        {
            return entry.Gpu;
        }

        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels.Span)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        uploaded[texture.Id] = (texture, gpu);
        return gpu;
    }

    /// <summary>Frees the GPU copies of textures whose assets were unloaded since the last call.</summary>
    public void ReleaseUnloaded()
    {
        released.Clear();
        foreach (var (id, entry) in uploaded)
        {
            if (entry.Asset.IsReleased)
            {
                released.Add(id);
            }
        }

        foreach (var id in released)
        {
            Raylib.UnloadTexture(uploaded[id].Gpu);
            uploaded.Remove(id);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var entry in uploaded.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        uploaded.Clear();
    }
}
