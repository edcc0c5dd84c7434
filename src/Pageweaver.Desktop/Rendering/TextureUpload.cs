using Raylib_cs;
using Texture = Pageweaver.Platform.Assets.Texture;

namespace Pageweaver.Desktop.Rendering;

/// <summary>Copies an engine texture's RGBA pixels (rows from the top) to the GPU, filtered for smooth scaling, and lets the texture drop its decoded copy.</summary>
internal static unsafe class TextureUpload
{
    /// <summary>The GPU texture holding the pixels of <paramref name="texture"/>.</summary>
    public static Texture2D Upload(Texture texture)
    {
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

        // The GPU holds the picture now; the decoded copy comes back from the file should anything read it again.
        texture.DropPixels();
        return gpu;
    }
}
