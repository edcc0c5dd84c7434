using System.Text;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>
/// Small EPUB 3 books made here, each showing one shape real books come in: its content documents (with their
/// overlays, when narrated), its pictures and its recordings, written as an .epub's files.
/// </summary>
internal sealed class ShapedEpub
{
    private readonly List<(string Name, string Body, string? Overlay, string? Doctype)> documents = [];
    private readonly Dictionary<string, byte[]> media = new(StringComparer.Ordinal);

    public string Language { get; init; } = "en";

    public bool FixedLayout { get; init; }

    /// <summary>Adds a content document: its body's markup, its overlay's pars (or null), and a document type declaration of its own (or null).</summary>
    public ShapedEpub Page(string name, string body, string? overlay = null, string? doctype = null)
    {
        documents.Add((name, body, overlay, doctype));
        return this;
    }

    /// <summary>Adds a picture, a square of the home button's drawing.</summary>
    public ShapedEpub Picture(string name)
    {
        media[name] = PngRenderer.Render(Buttons.Home());
        return this;
    }

    /// <summary>Adds a WAV recording of that many seconds at 8 kHz: quiet noise (so the zip cannot squeeze it past its ratio limit), with a tone in its last two seconds.</summary>
    public ShapedEpub Recording(string name, int seconds)
    {
        const int rate = 8000;
        var samples = new short[seconds * rate];
        var noise = 12345u;
        for (var i = 0; i < samples.Length; i++)
        {
            noise = noise * 1103515245 + 12345;
            samples[i] = i >= (seconds - 2) * rate ? (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / rate)) : (short)((noise >> 16) % 64 - 32);
        }
        media[name] = new PcmClip(samples, rate).ToWav();
        return this;
    }

    /// <summary>The book's files by their names in the zip.</summary>
    public Dictionary<string, byte[]> Files()
    {
        var manifest = new StringBuilder();
        var spine = new StringBuilder();
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["META-INF/container.xml"] = Utf8("""
                <?xml version="1.0"?>
                <container version="1.0" xmlns="urn:oasis:names:tc:opendocument:xmlns:container">
                  <rootfiles><rootfile full-path="OEBPS/content.opf" media-type="application/oebps-package+xml"/></rootfiles>
                </container>
                """),
        };
        for (var d = 0; d < documents.Count; d++)
        {
            var (name, body, overlay, doctype) = documents[d];
            var overlayAttribute = overlay is null ? "" : $" media-overlay=\"mo{d}\"";
            manifest.Append($"<item id=\"d{d}\" href=\"{name}\" media-type=\"application/xhtml+xml\"{overlayAttribute}/>\n");
            spine.Append($"<itemref idref=\"d{d}\"/>\n");
            files[$"OEBPS/{name}"] = Utf8($"<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n{doctype}<html xmlns=\"http://www.w3.org/1999/xhtml\"><head><title>{d}</title></head><body>{body}</body></html>");
            if (overlay is not null)
            {
                manifest.Append($"<item id=\"mo{d}\" href=\"mo{d}.smil\" media-type=\"application/smil+xml\"/>\n");
                files[$"OEBPS/mo{d}.smil"] = Utf8($"<smil xmlns=\"http://www.w3.org/ns/SMIL\" version=\"3.0\"><body>{overlay}</body></smil>");
            }
        }
        var m = 0;
        foreach (var (name, bytes) in media)
        {
            var type = name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "audio/wav";
            manifest.Append($"<item id=\"m{m++}\" href=\"{name}\" media-type=\"{type}\"/>\n");
            files[$"OEBPS/{name}"] = bytes;
        }
        var layout = FixedLayout ? "<meta property=\"rendition:layout\">pre-paginated</meta>" : "";
        files["OEBPS/content.opf"] = Utf8($"""
            <?xml version="1.0" encoding="UTF-8"?>
            <package xmlns="http://www.idpf.org/2007/opf" version="3.0" unique-identifier="id">
              <metadata xmlns:dc="http://purl.org/dc/elements/1.1/">
                <dc:identifier id="id">shaped-book</dc:identifier>
                <dc:title>A Shaped Book</dc:title>
                <dc:language>{Language}</dc:language>
                <dc:creator id="c1">Ana Writer</dc:creator>
                <meta refines="#c1" property="role" scheme="marc:relators">aut</meta>
                <dc:creator id="c2">Ben Painter</dc:creator>
                <meta refines="#c2" property="role" scheme="marc:relators">ill</meta>
                <dc:rights>CC BY 4.0</dc:rights>
                {layout}
              </metadata>
              <manifest>
            {manifest}  </manifest>
              <spine>
            {spine}  </spine>
            </package>
            """);
        return files;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
