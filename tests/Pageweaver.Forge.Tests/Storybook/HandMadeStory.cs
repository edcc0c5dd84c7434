using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Storybook;
using Pageweaver.TestSupport;

namespace Pageweaver.Forge.Tests.Storybook;

/// <summary>A small story folder made for one test: Markdown texts and numbered pictures of a colour each, imported into a folder of its own.</summary>
internal sealed class HandMadeStory : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>The options of a test import: the repository's font, no voice unless asked.</summary>
    public static StorybookImportOptions Options(bool voice = false, int? level = null) => new()
    {
        Font = SampleLibrary.DebianAndika,
        FontLicence = Path.Combine(Repository.Content, "fonts", "Andika-OFL.txt"),
        Voice = voice,
        Level = level,
    };

    /// <summary>The folder that holds the story folders.</summary>
    public string Stories => Path.Combine(folder.Path, "stories");

    /// <summary>The output folder imports write into.</summary>
    public string Output => Path.Combine(folder.Path, "out");

    /// <summary>A shelf folder the imports can be added to.</summary>
    public string Shelf => Path.Combine(folder.Path, "shelf");

    /// <summary>A Markdown text of a title, pages (each its paragraphs joined by blank lines) and the facts list.</summary>
    public static string Text(string title, IEnumerable<string> pages, string facts = "* License: [CC-BY]\n* Text: Amina Writer\n* Illustration: Baraka Painter\n") =>
        $"# {title}\n\n" + string.Concat(pages.Select(page => $"##\n{page}\n\n")) + "##\n" + facts;

    /// <summary>Writes a story folder with the texts by language code and the numbered pictures (PNG, 40 x 30, a colour each).</summary>
    public StorySource Write(string name, IReadOnlyDictionary<string, string> texts, IEnumerable<int> pictures)
    {
        foreach (var (language, text) in texts)
            folder.Write(Path.Combine("stories", name, language + ".md"), text);
        foreach (var number in pictures)
            folder.Write(Path.Combine("stories", name, $"{number:D2}.png"), TestPng.Solid(40, 30, (byte)(number * 20), 90, 160));
        var refused = new List<(string, string)>();
        return Assert.Single(StorySources.InFolders([Path.Combine(Stories, name)], refused));
    }

    public void Dispose() => folder.Dispose();
}
