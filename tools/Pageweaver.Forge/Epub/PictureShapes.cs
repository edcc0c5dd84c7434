using Pageweaver.Forge.PictureBooks;
using SkiaSharp;

namespace Pageweaver.Forge.Epub;

/// <summary>The sizes of a book's pictures, read from their headers without decoding them, each once; a picture that cannot be read is noted in the report.</summary>
/// <param name="container">The EPUB.</param>
/// <param name="report">Where unreadable pictures are noted.</param>
internal sealed class PictureShapes(EpubContainer container, ImportReport report)
{
    private readonly Dictionary<string, PictureShape?> known = new(StringComparer.Ordinal);

    /// <summary>The picture's shape, or null when it is missing or no picture the import reads.</summary>
    public PictureShape? Of(string path)
    {
        if (known.TryGetValue(path, out var shape))
            return shape;
        if (container.Read(path, out var problem) is not { } data)
            report.AddNotCarried($"{problem}: its page shows its text without it.");
        else
        {
            using var codec = SKCodec.Create(new MemoryStream(data, writable: false));
            if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0)
                report.AddNotCarried($"{path} {PictureConverter.Unreadable}: its page shows its text without it.");
            else
                shape = new PictureShape(path, codec.Info.Width, codec.Info.Height);
        }
        known[path] = shape;
        return shape;
    }
}
