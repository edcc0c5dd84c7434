using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// An EPUB container read in place: a zip file (.epub) or an expanded folder. Files are read through the
/// engine's bundle storage, which keeps every read inside the container and caps sizes and compression as it
/// does for books; references from inside the book are resolved against the file that makes them and refused
/// when they point outside the container.
/// </summary>
internal sealed partial class EpubContainer : IDisposable
{
    /// <summary>The most characters a document's own entities may expand to, so a few nested declarations cannot fill memory.</summary>
    public const int MaxEntityCharacters = 100_000;

    /// <summary>The namespace EPUB's own attributes and elements (epub:type) belong to.</summary>
    public const string OpsNamespace = "http://www.idpf.org/2007/ops";

    private readonly IBundleStorage storage;
    private readonly ImportReport report;

    private EpubContainer(string name, IBundleStorage storage, ImportReport report)
    {
        Name = name;
        this.storage = storage;
        this.report = report;
    }

    /// <summary>The container's file or folder name.</summary>
    public string Name { get; }

    /// <summary>Opens an .epub file or an expanded EPUB folder; entries whose own names leave the container are reported and ignored.</summary>
    /// <exception cref="EpubException">The path is missing or is not a readable zip file.</exception>
    public static EpubContainer Open(string path, ImportReport report)
    {
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(full));
        if (Directory.Exists(full))
            return new EpubContainer(name, new FolderBundleStorage(full), report);
        if (!File.Exists(full))
            throw new EpubException($"No EPUB at {path}.");
        var messages = new MemoryLogSink();
        Log.AddSink(messages);
        try
        {
            var container = new EpubContainer(name, ZipBundleStorage.Open(full, name), report);
            foreach (var entry in messages.Entries.Where(e => e.Level >= LogLevel.Warning))
                report.AddNotCarried($"{entry.Message.Replace("Asset bundle", "EPUB", StringComparison.Ordinal)}");
            return container;
        }
        catch (AssetBundleException ex)
        {
            throw new EpubException(ex.Message.Replace("Asset bundle", "EPUB", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(messages);
        }
    }

    /// <summary>
    /// Resolves a reference made by the file <paramref name="from"/> (a path in the container) to a path in the
    /// container and its fragment. A reference to the web, with a scheme or an absolute path, or one that climbs
    /// out of the container is refused: the result is null and <paramref name="refusal"/> says why.
    /// </summary>
    public static EpubReference? Resolve(string from, string href, out string refusal)
    {
        refusal = "";
        var text = href.Trim();
        var hash = text.IndexOf('#');
        var fragment = hash >= 0 ? Uri.UnescapeDataString(text[(hash + 1)..]) : null;
        var target = (hash >= 0 ? text[..hash] : text).Split('?')[0];
        if (SchemePattern().IsMatch(target))
        {
            refusal = $"\"{href}\" (in {from}) points outside the EPUB and is not read";
            return null;
        }
        if (target.StartsWith('/') || target.StartsWith('\\'))
        {
            refusal = $"\"{href}\" (in {from}) is an absolute path and is not read: a book's files are read only inside the EPUB";
            return null;
        }
        if (target.Length == 0)
            return new EpubReference(from, fragment);
        var folder = from.Contains('/') ? from[..from.LastIndexOf('/')] + "/" : "";
        if (BundlePath.Normalise(folder + Uri.UnescapeDataString(target)) is not { } path)
        {
            refusal = $"\"{href}\" (in {from}) leads out of the EPUB and is not read: a book's files are read only inside the EPUB";
            return null;
        }
        return new EpubReference(path, fragment);
    }

    /// <summary>True when the container has a file at the path.</summary>
    public bool Contains(string path) => storage.Contains(path);

    /// <summary>The file's bytes, or null with the reason when it is missing or refused (too large, compressed past the limit, really outside the container through a link, no regular file).</summary>
    public byte[]? Read(string path, out string problem)
    {
        problem = "";
        if (!storage.Contains(path))
        {
            problem = $"{path} is missing from the EPUB";
            return null;
        }
        try
        {
            return storage.Read(path);
        }
        catch (BundleFileRefusedException ex)
        {
            problem = $"{path} is refused: {ex.Message.Replace("the bundle", "the EPUB", StringComparison.Ordinal)}";
            return null;
        }
    }

    /// <summary>
    /// The file read as XML, or null with the reason (the file, the line and what is wrong). Entities the document
    /// declares for itself are expanded up to <see cref="MaxEntityCharacters"/>; nothing outside the file is ever
    /// fetched (no external entities, no external DTD, no schema look-ups). A document that uses the prefix epub:
    /// without declaring it is read with the prefix taken as EPUB's own, and the report says so.
    /// </summary>
    public XDocument? ReadXml(string path, out string problem)
    {
        if (Read(path, out problem) is not { } bytes)
            return null;
        if (ExternalEntityPattern().Match(System.Text.Encoding.UTF8.GetString(bytes)) is { Success: true } external)
        {
            problem = $"{path} is refused: it declares an external entity (\"{external.Groups["name"].Value}\"), and the import never reads anything from outside a file";
            return null;
        }
        var parsed = Parse(bytes, out var fault);
        if (parsed is null && fault is { } first && UndeclaredEpubPrefix(first) && DeclareEpubPrefix(bytes) is { } repaired)
        {
            parsed = Parse(repaired, out fault);
            if (parsed is not null)
                report.AddProblem($"{path} uses the prefix epub: without declaring it (line {first.LineNumber}); it is read as EPUB's own prefix ({OpsNamespace}).");
        }
        if (parsed is null)
            problem = $"{path} is not readable XML: " + (fault!.LineNumber > 0 ? $"line {fault.LineNumber}, position {fault.LinePosition}: " : "") + Reason(fault);
        return parsed;
    }

    private static XDocument? Parse(byte[] bytes, out XmlException? fault)
    {
        fault = null;
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = MaxEntityCharacters,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            return XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        }
        catch (XmlException ex)
        {
            fault = ex;
            return null;
        }
    }

    // XmlException messages end with " Line N, position M."; the report gives those apart.
    private static string Reason(XmlException fault)
    {
        var reason = LinePattern().Replace(fault.Message, "").Trim();
        return reason.Length > 300 ? reason[..300] + "..." : reason;
    }

    private static bool UndeclaredEpubPrefix(XmlException fault) => fault.Message.Contains("'epub' is an undeclared prefix", StringComparison.Ordinal);

    /// <summary>The document with EPUB's namespace declared for the prefix epub: on its root element, or null when its root cannot be found.</summary>
    private static byte[]? DeclareEpubPrefix(byte[] bytes)
    {
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        var root = RootPattern().Match(text);
        if (!root.Success)
            return null;
        var at = root.Index + root.Length;
        return System.Text.Encoding.UTF8.GetBytes(text[..at] + $" xmlns:epub=\"{OpsNamespace}\"" + text[at..]);
    }

    // An entity declared with SYSTEM or PUBLIC names a file or address outside the document.
    [GeneratedRegex(@"<!ENTITY\s+(%\s+)?(?<name>[^\s>]+)\s+(SYSTEM|PUBLIC)\b")]
    private static partial Regex ExternalEntityPattern();

    [GeneratedRegex(@"\s*Line \d+, position \d+\.\s*$")]
    private static partial Regex LinePattern();

    // The root element's start tag name: the first tag that is not a declaration, a comment or a processing instruction.
    [GeneratedRegex(@"<(?![?!/])[A-Za-z_][\w.\-]*(:[A-Za-z_][\w.\-]*)?")]
    private static partial Regex RootPattern();

    /// <inheritdoc />
    public void Dispose() => storage.Dispose();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9+.\-]*:")]
    private static partial Regex SchemePattern();
}
