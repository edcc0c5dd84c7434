/*
 * Turns an opened EPUB into an EpubPackage. Read follows the container document to the package
 * document, then takes metadata, manifest and spine; the manifest must come before the spine,
 * whose entries are looked up in it by id. A missing document or an empty spine throws, while a
 * fault in a single item goes to the report and reading goes on. Elements are matched by local
 * name, so namespace prefixes don't matter, and a missing section reads as an empty one.
 */
using System.Xml.Linq;

namespace Pageweaver.Forge.Epub;

/// <summary>Reads the container document and the package document of an EPUB: metadata, manifest and spine.</summary>
internal static class PackageReader
{
    /// <summary>Where every EPUB names its package document.</summary>
    public const string ContainerFile = "META-INF/container.xml";

    /// <summary>The media type of a package document.</summary>
    public const string PackageMediaType = "application/oebps-package+xml";

    /// <summary>
    /// Matched without regard to case. A match only adds a line to the report; the item stays in
    /// the manifest.
    /// </summary>
    private static readonly HashSet<string> ScriptTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        "application/javascript", "text/javascript", "application/ecmascript", "text/ecmascript",
    };

    /// <summary>Reads the package; spine items left out and items that cannot be carried over are noted in the report.</summary>
    /// <exception cref="EpubException">The container or package document is missing or unreadable, or the spine is empty.</exception>
    public static EpubPackage Read(EpubContainer container, ImportReport report)
    {
        var containerXml = container.ReadXml(ContainerFile, out var problem)
            ?? throw new EpubException($"{container.Name} is not an EPUB: {problem}.");
        var rootfiles = containerXml.Descendants().Where(e => e.Name.LocalName == "rootfile").ToList();
        // The first rootfile with the exact package media type wins; failing that, the first
        // rootfile of whatever type is tried.
        var rootfile = rootfiles.FirstOrDefault(e => (string?)e.Attribute("media-type") == PackageMediaType) ?? rootfiles.FirstOrDefault();
        var packageHref = (string?)rootfile?.Attribute("full-path")
            ?? throw new EpubException($"{container.Name} is not an EPUB: {ContainerFile} names no package document.");
        // This path is resolved from the root of the EPUB, whereas manifest hrefs below are
        // resolved against the package document's own path.
        var packagePath = EpubContainer.Resolve("", packageHref, out var refusal)?.Path
            ?? throw new EpubException($"{container.Name} cannot be imported: the package document {refusal}.");
        var opf = container.ReadXml(packagePath, out problem)
            ?? throw new EpubException($"{container.Name} cannot be imported: {problem}.");
        var root = opf.Root!;

        var metadata = Child(root, "metadata");
        // Blank titles are passed over. With none left, the file name stands in: "fox.epub" gives
        // "fox".
        var title = Children(metadata, "title").Select(Text).FirstOrDefault(t => t.Length > 0) ?? Path.GetFileNameWithoutExtension(container.Name);
        var language = Children(metadata, "language").Select(Text).FirstOrDefault(t => t.Length > 0) ?? "en";
        var uniqueId = (string?)root.Attribute("unique-identifier");
        var identifiers = Children(metadata, "identifier").ToList();
        // The identifier that unique-identifier points to is preferred, then the first one. Only
        // the chosen element is tested for text: if it is blank or there is none, the title is
        // used, not the next identifier.
        var identifier = Text(identifiers.FirstOrDefault(e => (string?)e.Attribute("id") == uniqueId) ?? identifiers.FirstOrDefault()) is { Length: > 0 } id ? id : title;
        var metas = Children(metadata, "meta").ToList();
        // A meta with a refines attribute describes another element, so it must not set the layout
        // of the whole book. The result is a default that each spine entry can override.
        var fixedBook = metas.Any(m => (string?)m.Attribute("property") == "rendition:layout" && m.Attribute("refines") is null && Text(m) == "pre-paginated");

        var manifest = new Dictionary<string, ManifestItem>(StringComparer.Ordinal);
        foreach (var element in Children(Child(root, "manifest"), "item"))
        {
            var itemId = (string?)element.Attribute("id") ?? "";
            var href = (string?)element.Attribute("href") ?? "";
            // An item whose href is refused is still added, with a null path, so the spine can
            // tell it from an id that is not in the manifest.
            var path = EpubContainer.Resolve(packagePath, href, out refusal)?.Path;
            if (path is null)
                report.AddNotCarried($"manifest item \"{itemId}\": {refusal}.");
            var properties = ((string?)element.Attribute("properties") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
            var item = new ManifestItem(itemId, path, (string?)element.Attribute("media-type") ?? "", properties, (string?)element.Attribute("media-overlay"));
            // Items without an id share the key "", so the second of them is reported as a
            // duplicate too.
            if (!manifest.TryAdd(itemId, item))
                report.AddNotCarried($"manifest item \"{itemId}\" appears twice; the first one is used.");
            if (path is not null && (ScriptTypes.Contains(item.MediaType) || properties.Contains("scripted")))
                report.AddNotCarried($"{path}: {(ScriptTypes.Contains(item.MediaType) ? "a script" : "a document with scripts")}, never run: the reader has no scripts.");
        }

        var spine = new List<SpineItem>();
        foreach (var itemref in Children(Child(root, "spine"), "itemref"))
        {
            var idref = (string?)itemref.Attribute("idref") ?? "";
            if (!manifest.TryGetValue(idref, out var item))
            {
                report.AddNotCarried($"spine item \"{idref}\" names no manifest item.");
                continue;
            }
            // Skipped without a note, because the manifest loop has already reported the refusal.
            if (item.Path is null)
                continue;
            if ((string?)itemref.Attribute("linear") == "no")
            {
                report.AddNotCarried($"{item.Path}: left out: it is outside the reading order (linear=\"no\").");
                continue;
            }
            var properties = ((string?)itemref.Attribute("properties") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The entry's own property beats the book's default. In a pre-paginated book, an entry
            // with no layout property is fixed and one marked rendition:layout-reflowable is not;
            // in any other book only rendition:layout-pre-paginated makes it fixed.
            var fixedLayout = properties.Contains("rendition:layout-pre-paginated") || (fixedBook && !properties.Contains("rendition:layout-reflowable"));
            spine.Add(new SpineItem(item, fixedLayout));
        }
        // Counts only the entries kept, so a spine whose entries are all linear="no" fails here as
        // well.
        if (spine.Count == 0)
            throw new EpubException($"{container.Name} cannot be imported: its spine names no readable content document.");

        // The cover-image property is tried first, then the older meta named "cover", whose
        // content is a manifest id rather than a path. The cover stays null when neither leads to
        // one.
        var cover = manifest.Values.FirstOrDefault(i => i.Properties.Contains("cover-image") && i.Path is not null)?.Path;
        if (cover is null && metas.FirstOrDefault(m => (string?)m.Attribute("name") == "cover") is { } coverMeta
            && manifest.TryGetValue((string?)coverMeta.Attribute("content") ?? "", out var coverItem))
            cover = coverItem.Path;
        return new EpubPackage(title, language, identifier, manifest, spine, cover, Credits(metadata, metas));
    }

    /// <summary>The book's makers as the metadata names them, in order: creators and contributors with their roles, the publisher, the rights.</summary>
    private static IReadOnlyList<(string Role, string Name)> Credits(XElement? metadata, List<XElement> metas)
    {
        var credits = new List<(string, string)>();
        XNamespace opf = "http://www.idpf.org/2007/opf";
        foreach (var element in metadata?.Elements() ?? [])
        {
            var name = Text(element);
            if (name.Length == 0)
                continue;
            switch (element.Name.LocalName)
            {
                case "creator" or "contributor":
                    // EPUB 3 gives a role by a meta that refines the element; EPUB 2 by an opf:role attribute.
                    var id = (string?)element.Attribute("id");
                    // A creator with id "c1" takes its role from the meta that refines "#c1". Once
                    // such a meta is found its text is final, even when blank; the role attributes
                    // are read only when there is none.
                    var role = (id is null ? null : metas.FirstOrDefault(m => (string?)m.Attribute("refines") == "#" + id && (string?)m.Attribute("property") == "role") is { } meta ? Text(meta) : null)
                        ?? (string?)element.Attribute(opf + "role") ?? (string?)element.Attribute("role");
                    credits.Add((RoleName(role, element.Name.LocalName == "creator"), name));
                    break;
                case "publisher":
                    credits.Add(("Published by", name));
                    break;
                case "rights":
                    // Rights text is shown without a label, hence the empty role.
                    credits.Add(("", name));
                    break;
            }
        }
        return credits;
    }

    /// <summary>How the credits page names a MARC relator role ("aut", "ill", "trl", ...).</summary>
    private static string RoleName(string? role, bool creator) => role?.Trim().ToLowerInvariant() switch
    {
        "aut" => "Written by",
        "ill" or "art" => "Illustrated by",
        "trl" => "Translated by",
        "edt" => "Edited by",
        "nrt" => "Read by",
        "pht" => "Photographs by",
        _ => creator ? "Created by" : "With",
    };

    private static XElement? Child(XElement? parent, string localName) => parent?.Elements().FirstOrDefault(e => e.Name.LocalName == localName);

    private static IEnumerable<XElement> Children(XElement? parent, string localName) =>
        parent?.Elements().Where(e => e.Name.LocalName == localName) ?? [];

    /// <summary>
    /// Collapses each run of white space, line breaks included, to one space and trims the ends. A
    /// null element gives "", so callers test the length, not null.
    /// </summary>
    private static string Text(XElement? element) => string.Join(' ', (element?.Value ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
}
