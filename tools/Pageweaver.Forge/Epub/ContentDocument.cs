using System.Text;
using System.Xml.Linq;

namespace Pageweaver.Forge.Epub;

/// <summary>A content document (XHTML) of the spine: its elements by id, their words, its pictures and what it holds that the reader cannot carry.</summary>
internal sealed class ContentDocument
{
    // An SVG document's title, description and metadata are never drawn, as an XHTML document's head is not.
    private static readonly HashSet<string> Unread = new(StringComparer.Ordinal) { "script", "style", "head", "rt", "rp", "title", "desc", "metadata" };
    private static readonly HashSet<string> Inline = new(StringComparer.Ordinal)
    {
        "span", "a", "em", "strong", "b", "i", "u", "s", "small", "sub", "sup", "mark", "abbr", "cite", "code", "q", "dfn",
        "kbd", "samp", "var", "time", "data", "bdi", "bdo", "ruby", "ins", "del", "tspan",
    };

    private static readonly string[] RasterExtensions = [".png", ".jpg", ".jpeg", ".gif", ".webp"];

    private static readonly string[] CreditMarks = ["copyright", "colophon", "imprint", "credits", "acknowledgments", "acknowledgements"];

    private static readonly XNamespace Xml = XNamespace.Xml;
    private static readonly XNamespace XLink = "http://www.w3.org/1999/xlink";

    private readonly XDocument document;
    private readonly Dictionary<string, XElement> byId = new(StringComparer.Ordinal);

    /// <summary>Reads the document's ids.</summary>
    /// <param name="path">The document's path in the container.</param>
    /// <param name="document">The parsed document.</param>
    public ContentDocument(string path, XDocument document)
    {
        Path = path;
        this.document = document;
        foreach (var element in document.Descendants())
        {
            if (((string?)element.Attribute("id") ?? (string?)element.Attribute(Xml + "id")) is { } id)
                byId.TryAdd(id, element);
        }
    }

    /// <summary>The document's path in the container.</summary>
    public string Path { get; }

    /// <summary>The body, or the root when the document has none.</summary>
    public XElement Body => document.Descendants().FirstOrDefault(e => e.Name.LocalName == "body") ?? document.Root!;

    /// <summary>The element with that id, the body for no id, or null when there is no such element.</summary>
    public XElement? Element(string? id) => id is null ? Body : byId.GetValueOrDefault(id);

    /// <summary>The words of an element as printed, split at white space and between blocks (scripts, styles and ruby annotations left out).</summary>
    public static IReadOnlyList<string> Words(XElement element)
    {
        var text = new StringBuilder();
        Flatten(element, _ => false, text);
        return Split(text);
    }

    /// <summary>The words of the body that lie in none of the given elements, in order.</summary>
    public IReadOnlyList<string> WordsOutside(IReadOnlySet<XElement> narrated)
    {
        var text = new StringBuilder();
        Flatten(Body, narrated.Contains, text);
        return Split(text);
    }

    /// <summary>
    /// The words of the body block by block, in document order: each paragraph, heading or other block with text of
    /// its own is one list (a block inside another ends the text before it and starts its own).
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> TextBlocks()
    {
        var blocks = new List<IReadOnlyList<string>>();
        var text = new StringBuilder();
        Blocks(Body, text, blocks, _ => blocks, _ => false);
        Flush(text, blocks);
        return blocks;
    }

    /// <summary>
    /// The document's credits (a copyright page, an imprint, acknowledgements: an element whose epub:type, role or class
    /// says so), each its text blocks; <see cref="PictureRuns"/> leaves them out, for the book's credits page.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Credits()
    {
        var blocks = new List<IReadOnlyList<string>>();
        foreach (var section in CreditSections())
        {
            var text = new StringBuilder();
            Blocks(section, text, blocks, _ => blocks, _ => false);
            Flush(text, blocks);
        }
        return blocks;
    }

    /// <summary>The elements that hold the book's credits, outermost only.</summary>
    private HashSet<XElement> CreditSections()
    {
        static bool Marked(XElement e)
        {
            var marks = string.Join(' ', e.Attributes().Where(a => a.Name.LocalName is "type" or "role" or "class").Select(a => a.Value)).ToLowerInvariant();
            return CreditMarks.Any(marks.Contains);
        }
        return [.. Body.Descendants().Where(e => Marked(e) && !e.Ancestors().Any(Marked))];
    }

    /// <summary>The references of the document's pictures (img, and SVG image), in document order.</summary>
    public IEnumerable<string> Pictures() => PictureElements().Select(picture => picture.Href);

    /// <summary>The document's picture elements (img, and SVG image) with their references, in document order.</summary>
    public IEnumerable<(XElement Element, string Href)> PictureElements() =>
        Body.DescendantsAndSelf().Select(e => (e, PictureHref(e))).Where(p => p.Item2 is not null).Select(p => (p.e, p.Item2!));

    /// <summary>
    /// The body cut at each picture, in document order: the text blocks before the first picture (with no picture), then
    /// each picture's reference with the blocks that follow it up to the next picture. Runs with neither are left out.
    /// </summary>
    public IReadOnlyList<(string? Picture, IReadOnlyList<IReadOnlyList<string>> Blocks)> PictureRuns()
    {
        var credits = CreditSections();
        var runs = new List<(string? Picture, IReadOnlyList<IReadOnlyList<string>> Blocks)>();
        var blocks = new List<IReadOnlyList<string>>();
        string? picture = null;
        var text = new StringBuilder();
        Blocks(Body, text, blocks, href =>
        {
            Flush(text, blocks);
            if (picture is not null || blocks.Count > 0)
                runs.Add((picture, blocks));
            (picture, blocks) = (href, []);
            return blocks;
        }, credits.Contains);
        Flush(text, blocks);
        if (picture is not null || blocks.Count > 0)
            runs.Add((picture, blocks));
        return runs;
    }

    // An object or embed of a picture the import reads stands for that picture; any other (an SVG, a plug-in) is passed
    // over, so an object's fallback content inside it is read instead.
    private static string? PictureHref(XElement element) => element.Name.LocalName switch
    {
        "img" => (string?)element.Attribute("src"),
        "image" => (string?)element.Attribute(XLink + "href") ?? (string?)element.Attribute("href"),
        "object" => Raster((string?)element.Attribute("data")),
        "embed" => Raster((string?)element.Attribute("src")),
        _ => null,
    };

    private static string? Raster(string? href) =>
        href is not null && RasterExtensions.Any(extension => href.Split('?', '#')[0].EndsWith(extension, StringComparison.OrdinalIgnoreCase)) ? href : null;

    /// <summary>The names of the elements the reader cannot carry (scripts, audio, video, embedded objects), each once.</summary>
    public IEnumerable<string> UnsupportedElements() =>
        document.Descendants().Select(e => e.Name.LocalName).Where(n => n is "script" or "audio" or "video" or "object" or "embed" or "iframe" or "canvas")
            .Distinct(StringComparer.Ordinal);

    private static void Flatten(XElement element, Func<XElement, bool> skip, StringBuilder text)
    {
        foreach (var node in element.Nodes())
        {
            if (node is XText piece)
                text.Append(piece.Value);
            else if (node is XElement child && !skip(child) && !Unread.Contains(child.Name.LocalName))
            {
                // Blocks and line breaks end a word even when no white space stands between them in the file.
                var inline = Inline.Contains(child.Name.LocalName);
                if (!inline)
                    text.Append(' ');
                Flatten(child, skip, text);
                if (!inline)
                    text.Append(' ');
            }
        }
    }

    // A picture hands its reference to onPicture, which returns the list the blocks after it go into; skipped elements are left out.
    private static List<IReadOnlyList<string>> Blocks(
        XElement element, StringBuilder text, List<IReadOnlyList<string>> blocks, Func<string, List<IReadOnlyList<string>>> onPicture, Func<XElement, bool> skip)
    {
        foreach (var node in element.Nodes())
        {
            if (node is XText piece)
                text.Append(piece.Value);
            else if (node is XElement child && !Unread.Contains(child.Name.LocalName) && !skip(child))
            {
                if (PictureHref(child) is { } href)
                {
                    blocks = onPicture(href);
                    continue;
                }
                if (Inline.Contains(child.Name.LocalName))
                {
                    blocks = Blocks(child, text, blocks, onPicture, skip);
                    continue;
                }
                Flush(text, blocks);
                blocks = Blocks(child, text, blocks, onPicture, skip);
                Flush(text, blocks);
            }
        }
        return blocks;
    }

    private static void Flush(StringBuilder text, List<IReadOnlyList<string>> blocks)
    {
        var words = Split(text);
        if (words.Length > 0)
            blocks.Add(words);
        text.Clear();
    }

    private static string[] Split(StringBuilder text) => text.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
}
