using System.Runtime.CompilerServices;
using Pageweaver.Platform.Assets.Decoders;

namespace Pageweaver.Platform.Assets;

/// <summary>
/// A picture as RGBA pixels, four bytes each, rows from the top. Each texture has a stable
/// <see cref="Id"/> so a renderer uploads it once, and releases it when <see cref="IsReleased"/> turns true.
/// </summary>
public sealed class Texture : Asset
{
    private static int lastId;
    private static int liveCount;

    // Every texture that can decode its pixels again, so that the pixels of pictures not yet drawn can be let go too.
    private static readonly ConditionalWeakTable<Texture, object?> FromFiles = new();
    private readonly byte[]? png;
    private byte[]? pixels;
    private Task<byte[]>? decoding;

    /// <summary>Makes a texture from RGBA pixels, rows from the top; the array is kept, not copied.</summary>
    public Texture(string name, int width, int height, byte[] rgbaPixels)
        : base(name)
    {
        if (width <= 0 || height <= 0 || rgbaPixels.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width} x {height} texture needs {width * height * 4} bytes of pixels, not {rgbaPixels.Length}.", nameof(rgbaPixels));
        }

        Id = Interlocked.Increment(ref lastId);
        Interlocked.Increment(ref liveCount);
        Width = width;
        Height = height;
        pixels = rgbaPixels;
    }

    /// <summary>Makes a texture from the pixels decoded from <paramref name="pngFile"/>, which is kept so that the pixels can be dropped and decoded again.</summary>
    internal Texture(string name, int width, int height, byte[] rgbaPixels, byte[] pngFile)
        : this(name, width, height, rgbaPixels)
    {
        png = pngFile;
        FromFiles.Add(this, null);
    }

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.Texture;

    /// <summary>The PNG file the pixels were decoded from, or null for a texture made from pixels.</summary>
    internal byte[]? PngFile => png;

    /// <summary>Decodes a PNG file; a file that is not a PNG, is over the size limit or is broken raises an <see cref="InvalidDataException"/> saying why.</summary>
    public static Texture FromPng(string name, byte[] png) => PngDecoder.Decode(name, png);

    /// <summary>
    /// Decodes a PNG file at most <paramref name="maxWidth"/> x <paramref name="maxHeight"/> pixels, its shape kept: a
    /// larger picture is averaged down row by row as it is read, so it never costs its full size, whatever its header
    /// claims. Raises an <see cref="InvalidDataException"/> as <see cref="FromPng"/> does.
    /// </summary>
    public static Texture FromPngFitted(string name, byte[] png, int maxWidth, int maxHeight) => PngScaler.DecodeFitted(name, png, maxWidth, maxHeight);

    /// <summary>
    /// Textures of this process made and not yet unloaded, whether or not their pixels were dropped after upload. A renderer keeps a GPU copy of
    /// each one it drew until it is unloaded, so a figure that grows page after page is a leak even where the
    /// garbage collector would reclaim the pixels.
    /// </summary>
    public static int LiveCount => Volatile.Read(ref liveCount);

    /// <summary>A number no other texture of this process has.</summary>
    public int Id { get; }

    /// <summary>The width in pixels.</summary>
    public int Width { get; }

    /// <summary>The height in pixels.</summary>
    public int Height { get; }

    /// <summary>The RGBA pixels, rows from the top (decoded again from the file if they were dropped); empty once released.</summary>
    public ReadOnlyMemory<byte> Pixels => DecodedPixels();

    /// <summary>True while the decoded pixels are held in memory.</summary>
    public bool HoldsPixels => pixels is not null;

    /// <summary>True once the texture was unloaded; a renderer frees its copy then.</summary>
    public bool IsReleased => IsDestroyed;

    /// <summary>The alpha of the pixel in column <paramref name="x"/> and row <paramref name="rowFromTop"/>; 0 outside the picture or once released.</summary>
    public byte AlphaAt(int x, int rowFromTop)
    {
        if (IsReleased || x < 0 || rowFromTop < 0 || x >= Width || rowFromTop >= Height)
        {
            return 0;
        }

        return DecodedPixels()[(((rowFromTop * Width) + x) * 4) + 3];
    }

    /// <summary>
    /// True when the pixels are in memory for a renderer to upload without waiting. When they were dropped, the first
    /// call starts decoding them again on a worker and gives false, and later calls give false until they are decoded:
    /// a picture first drawn after the scene's first frame (the other language's covers) is decoded off the frame
    /// that draws it, which leaves the picture out until it is ready.
    /// </summary>
    public bool PixelsReady()
    {
        if (pixels is not null || png is null)
        {
            decoding = null;
            return true;
        }

        if (decoding is null)
        {
            var file = png;
            decoding = Task.Run(() => PngDecoder.DecodePixels(file));
            return false;
        }

        if (!decoding.IsCompleted)
        {
            return false;
        }

        // A file that decoded once decodes again; should it fail now, the failure shows here as it would in Pixels.
        pixels = decoding.GetAwaiter().GetResult();
        decoding = null;
        return true;
    }

    /// <summary>
    /// Drops the decoded pixels of a texture made from a PNG file, once a renderer has its own copy; a later read
    /// decodes them again from the file, which is a tenth of their size or less. A texture made from raw pixels keeps them.
    /// </summary>
    public void DropPixels()
    {
        if (png is not null && !IsReleased)
        {
            pixels = null;
        }
    }

    /// <summary>
    /// Drops the decoded pixels of every texture of this process made from a PNG file, drawn or not: a scene decodes all
    /// its pictures as it loads, and those it does not show at once would otherwise hold their pixels until first drawn.
    /// </summary>
    public static void DropAllPixels()
    {
        foreach (var (texture, _) in FromFiles)
        {
            texture.DropPixels();
        }
    }

    /// <inheritdoc />
    protected override void OnUnload()
    {
        pixels = [];
        Interlocked.Decrement(ref liveCount);
    }

    private byte[] DecodedPixels() => pixels ??= PngDecoder.DecodePixels(png!);
}
