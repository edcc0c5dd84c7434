/*
 * Checks how StorySources finds stories on disk in its two layouts: texts and pictures in separate
 * trees matched by number, and folders that each hold one story. Each test lays out files in its
 * own temp folder, and input that gives no story is expected in the refused list with its reason,
 * not as an exception.
 */
using Pageweaver.Forge.Storybook;
using Pageweaver.TestSupport;

namespace Pageweaver.Forge.Tests.Storybook;

public sealed class StorySourcesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_repositories_layout_gives_each_numbered_story_its_texts_and_its_own_pictures()
    {
        // The two file names share only the number 0007, which is what joins them, and the picture
        // folder, into one story.
        folder.Write("texts/en/0007_the_cat.md", "# The cat\n##\nA cat.\n");
        folder.Write("texts/sw/0007_paka.md", "# Paka\n##\nPaka.\n");
        folder.Write("texts/sw/0012_mbwa.md", "# Mbwa\n##\nMbwa.\n");
        // Has no story number in its name, so it must not turn into a source.
        folder.Write("texts/en/README.md", "not a story");
        folder.Write("pictures/0007/01.jpg", TestPng.Solid(4, 4, 1, 2, 3));
        folder.Write("pictures/0007/02.png", TestPng.Solid(4, 4, 1, 2, 3));
        folder.Write("pictures/0007/notes.txt", "not a picture");
        var refused = new List<(string Label, string Reason)>();

        // An empty list of numbers asks for every story. Both calls add to the same refused list,
        // so the single entry found below also shows that this one refused nothing.
        var all = StorySources.InRepositories(Path.Combine(folder.Path, "texts"), Path.Combine(folder.Path, "pictures"), [], refused);
        var asked = StorySources.InRepositories(Path.Combine(folder.Path, "texts"), Path.Combine(folder.Path, "pictures"), ["0012", "0099"], refused);

        Assert.Equal(["asb0007", "asb0012"], all.Select(s => s.Name));
        Assert.Equal(["en", "sw"], all[0].Texts.Keys.Order());
        Assert.Equal([1, 2], all[0].Pictures.Keys.Order());
        // Story 0012 has no picture folder; it is still a source, with no pictures, and is not
        // refused.
        Assert.Empty(all[1].Pictures);
        Assert.Equal(["asb0012"], asked.Select(s => s.Name));
        var (label, reason) = Assert.Single(refused);
        Assert.Equal("0099", label);
        Assert.StartsWith("there is no text of story 0099 in ", reason);
    }

    [Fact]
    public void A_folder_is_a_story_when_it_holds_a_text_else_its_story_folders_are_taken_in_name_order()
    {
        folder.Write("one/en.md", "# One\n##\nOne.\n");
        folder.Write("many/b story/sw.md", "# B\n##\nB.\n");
        folder.Write("many/A/en.md", "# A\n##\nA.\n");
        // A folder without a text, beside others that have one, is passed over without a refusal.
        folder.Write("many/empty/readme.txt", "nothing");
        Directory.CreateDirectory(Path.Combine(folder.Path, "none"));
        var refused = new List<(string Label, string Reason)>();

        var stories = StorySources.InFolders([Path.Combine(folder.Path, "one"), Path.Combine(folder.Path, "many"), Path.Combine(folder.Path, "none"), Path.Combine(folder.Path, "gone")], refused);

        // Names are the folder names in lower case without spaces, so "b story" becomes "bstory".
        // The folders asked for keep their order, and those inside "many" are sorted by name, not
        // by when they were written.
        Assert.Equal(["one", "a", "bstory"], stories.Select(s => s.Name));
        Assert.Equal(
            [(Path.Combine(folder.Path, "none"), "it holds no story: neither en.md nor sw.md, nor a folder with one of them"), (Path.Combine(folder.Path, "gone"), "there is no such folder")],
            refused);
    }
}
