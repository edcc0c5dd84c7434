namespace Pageweaver.Settings;

/// <summary>What a file or folder a teacher gives holds, told from its names alone: an EPUB, a story, a folder of stories, or none.</summary>
public static class BookSources
{
    /// <summary>True when <paramref name="i_path"/> is an EPUB file or an expanded EPUB folder, a story folder, or a folder holding any of them.</summary>
    public static bool HoldsBooks(string i_path) =>
        IsEpub(i_path) || IsStory(i_path) || (Directory.Exists(i_path) && Children(i_path).Any(child => IsEpub(child) || IsStory(child)));

    /// <summary>True for an .epub file or a folder with an EPUB's container (META-INF/container.xml).</summary>
    public static bool IsEpub(string i_path) =>
        (File.Exists(i_path) && i_path.EndsWith(".epub", StringComparison.OrdinalIgnoreCase))
        || File.Exists(Path.Combine(i_path, "META-INF", "container.xml"));

    /// <summary>True for a folder holding a story's text, en.md or sw.md.</summary>
    public static bool IsStory(string i_path) => File.Exists(Path.Combine(i_path, "en.md")) || File.Exists(Path.Combine(i_path, "sw.md"));

    /// <summary>The books among <paramref name="i_paths"/>: each path that is a book, and the books directly inside each folder that is none, in name order.</summary>
    public static List<string> Expand(IEnumerable<string> i_paths)
    {
        var books = new List<string>();
        foreach (var path in i_paths)
        {
            if (IsEpub(path) || IsStory(path))
            {
                books.Add(path);
            }
            else if (Directory.Exists(path))
            {
                books.AddRange(Children(path).Where(child => IsEpub(child) || IsStory(child)));
            }
        }

        return books;
    }

    private static IEnumerable<string> Children(string folder)
    {
        try
        {
            return Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
