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
        Blocks(Body, text, blocks);
        Flush(text, blocks);
        return blocks;
    }

    /// <summary>The references of the document's pictures (img, and SVG image), in document order.</summary>
    public IEnumerable<string> Pictures() =>
        Body.DescendantsAndSelf().Select(e => e.Name.LocalName switch
        {
            "img" => (string?)e.Attribute("src"),
            "image" => (string?)e.Attribute(XLink + "href") ?? (string?)e.Attribute("href"),
            _ => null,
        }).OfType<string>();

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

    private static void Blocks(XElement element, StringBuilder text, List<IReadOnlyList<string>> blocks)
    {
        foreach (var node in element.Nodes())
        {
            if (node is XText piece)
                text.Append(piece.Value);
            else if (node is XElement child && !Unread.Contains(child.Name.LocalName))
            {
                if (Inline.Contains(child.Name.LocalName))
                {
                    Blocks(child, text, blocks);
                    continue;
                }
                Flush(text, blocks);
                Blocks(child, text, blocks);
                Flush(text, blocks);
            }
        }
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
