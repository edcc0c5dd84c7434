using System.Text.RegularExpressions;

namespace Pageweaver.Forge.Storybook;

/// <summary>
/// Finds the stories to import: a story folder holds <c>en.md</c> and/or <c>sw.md</c> beside its pictures
/// <c>01.jpg</c>, <c>02.jpg</c>, ...; a folder of story folders holds many. The two public repositories' layout keeps
/// the texts as <c>en/NNNN_title.md</c> and <c>sw/NNNN_title.md</c> and the pictures as <c>NNNN/01.jpg</c>.
/// </summary>
internal static partial class StorySources
{
    /// <summary>The languages a story can come in, by the code its files are named with.</summary>
    public static readonly IReadOnlyList<string> Languages = ["en", "sw"];

    /// <summary>The stories of each folder given, in order: the folder itself when it is a story, else the stories in it by name.</summary>
    /// <param name="folders">Story folders or folders of stories.</param>
    /// <param name="refused">Each folder given that holds no story, with the reason.</param>
    public static List<StorySource> InFolders(IEnumerable<string> folders, List<(string Label, string Reason)> refused)
    {
        var stories = new List<StorySource>();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                refused.Add((folder, "there is no such folder"));
                continue;
            }
            if (FromFolder(folder) is { } story)
            {
                stories.Add(story);
                continue;
            }
            var inside = Directory.EnumerateDirectories(folder).Order(StringComparer.Ordinal).Select(FromFolder).OfType<StorySource>().ToList();
            if (inside.Count == 0)
                refused.Add((folder, "it holds no story: neither en.md nor sw.md, nor a folder with one of them"));
            stories.AddRange(inside);
        }
        return stories;
    }

    /// <summary>
    /// The stories of the repositories' layout: each story number with a text in <paramref name="texts"/>'s <c>en/</c> or
    /// <c>sw/</c>, its pictures from <paramref name="pictures"/>; only the numbers asked for when any are given.
    /// </summary>
    /// <param name="texts">The texts repository's folder, holding en/ and sw/.</param>
    /// <param name="pictures">The folder holding a folder of pictures per story number.</param>
    /// <param name="numbers">The story numbers to take; all when empty.</param>
    /// <param name="refused">Each number asked for that has no text, with the reason.</param>
    public static List<StorySource> InRepositories(string texts, string pictures, IReadOnlyCollection<string> numbers, List<(string Label, string Reason)> refused)
    {
        var byNumber = new SortedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var language in Languages)
        {
            var folder = Path.Combine(texts, language);
            if (!Directory.Exists(folder))
                continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*.md"))
            {
                if (RepositoryText().Match(Path.GetFileName(file)) is { Success: true } match)
                {
                    var languages = byNumber.TryGetValue(match.Groups[1].Value, out var known) ? known : byNumber[match.Groups[1].Value] = [];
                    languages.TryAdd(language, file);
                }
            }
        }
        var wanted = numbers.Count == 0 ? byNumber.Keys.ToList() : numbers.ToList();
        var stories = new List<StorySource>();
        foreach (var number in wanted)
        {
            if (!byNumber.TryGetValue(number, out var files))
            {
                refused.Add((number, $"there is no text of story {number} in {Path.Combine(texts, "en")} or {Path.Combine(texts, "sw")}"));
                continue;
            }
            stories.Add(new StorySource(BundleName(number), number, files, PicturesIn(Path.Combine(pictures, number))));
        }
        return stories;
    }

    /// <summary>The bundle name of a story folder or number: "asb" and the number for a numbered story, else the name's letters and digits.</summary>
    public static string BundleName(string folderName)
    {
        var plain = new string(folderName.ToLowerInvariant().Where(ch => char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch)).ToArray());
        return plain.All(char.IsAsciiDigit) ? "asb" + plain : plain;
    }

    private static StorySource? FromFolder(string folder)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var language in Languages)
        {
            var file = Path.Combine(folder, language + ".md");
            if (File.Exists(file))
                texts[language] = file;
        }
        if (texts.Count == 0)
            return null;
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
        return new StorySource(BundleName(name), name, texts, PicturesIn(folder));
    }

    private static Dictionary<int, string> PicturesIn(string folder)
    {
        var pictures = new Dictionary<int, string>();
        if (!Directory.Exists(folder))
            return pictures;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (NumberedPicture().Match(Path.GetFileName(file)) is { Success: true } match && int.TryParse(match.Groups[1].Value, out var number))
                pictures.TryAdd(number, file);
        }
        return pictures;
    }

    [GeneratedRegex(@"^(\d+)_.*\.md$")]
    private static partial Regex RepositoryText();

    [GeneratedRegex(@"^(\d{1,4})\.(jpe?g|png)$", RegexOptions.IgnoreCase)]
    private static partial Regex NumberedPicture();
}
