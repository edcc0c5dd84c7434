using System.IO.Compression;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>EPUB files for the import tests: the W3C test publications beside the repository, zipped as an .epub is, and small books made here.</summary>
internal static class EpubFiles
{
    /// <summary>The folder of outside test data's three read-aloud publications, found beside the repository (or beside a folder above it), or null.</summary>
    public static string? ExternalFolder { get; } = FindExternal("epub3-read-aloud");

    /// <summary>The folder of outside test data's seven picture books (reflowable EPUBs with a picture before each passage), or null.</summary>
    public static string? PictureBookFolder { get; } = FindExternal("picture-books");

    /// <summary>Why a test over the picture books is skipped when their folder is absent.</summary>
    public static string PictureBookSkipReason => "the outside test data ../shared/external/picture-books/ (seven picture-book EPUBs) is not beside the repository";

    /// <summary>Why a test over the outside publications is skipped when their folder is absent.</summary>
    public static string SkipReason => "the outside test data ../shared/external/epub3-read-aloud/ (three W3C EPUB 3 test publications) is not beside the repository";

    /// <summary>The options every test import uses: the repository's font and licence.</summary>
    public static EpubImportOptions Options { get; } = new()
    {
        Font = SampleLibrary.DebianAndika,
        FontLicence = Path.Combine(Repository.Content, "fonts", "Andika-OFL.txt"),
    };

    /// <summary>Zips an expanded EPUB folder as an .epub file is made: the mimetype entry first and stored, then every other file.</summary>
    public static void Zip(string folder, string epub)
    {
        using var zip = ZipFile.Open(epub, ZipArchiveMode.Create);
        zip.CreateEntryFromFile(Path.Combine(folder, "mimetype"), "mimetype", CompressionLevel.NoCompression);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            if (name != "mimetype")
                zip.CreateEntryFromFile(file, name, CompressionLevel.Optimal);
        }
    }

    /// <summary>Writes an .epub of the given files (path in the container, contents), the mimetype first, exactly as named (names that leave the container included).</summary>
    public static void Make(string epub, IReadOnlyDictionary<string, byte[]> files)
    {
        using var zip = ZipFile.Open(epub, ZipArchiveMode.Create);
        using (var mimetype = new StreamWriter(zip.CreateEntry("mimetype", CompressionLevel.NoCompression).Open()))
            mimetype.Write("application/epub+zip");
        foreach (var (name, bytes) in files)
        {
            using var entry = zip.CreateEntry(name).Open();
            entry.Write(bytes);
        }
    }

    private static string? FindExternal(string name)
    {
        for (var folder = new DirectoryInfo(Repository.Root).Parent; folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "shared", "external", name);
            if (Directory.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
