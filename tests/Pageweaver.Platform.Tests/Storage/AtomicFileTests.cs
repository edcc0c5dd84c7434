using System.Text;
using Pageweaver.Platform.Storage;
using Xunit;

namespace Pageweaver.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 45, 1);
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Writing_replaces_the_whole_content_and_leaves_no_temporary()
    {
        var path = folder.PathOf("JSONData.json");
        AtomicFile.WriteAllText(path, new string('x', 10_000));

        AtomicFile.WriteAllText(path, "{\"tabletID\":{\"ñ\":{}}}");

        Assert.Equal(Encoding.UTF8.GetBytes("{\"tabletID\":{\"ñ\":{}}}"), File.ReadAllBytes(path));
        Assert.Equal(["JSONData.json"], folder.Entries());
    }

    [Fact]
    public void A_temporary_left_by_a_crash_does_not_stop_the_next_write()
    {
        var path = folder.PathOf("prefs.json");
        File.WriteAllText(AtomicFile.TemporaryPathFor(path), "{\"int\":{\"a\"");

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["prefs.json"], folder.Entries());
    }

    [Fact]
    public void A_failed_rename_removes_the_temporary_and_leaves_the_target_alone()
    {
        var path = folder.PathOf("prefs.json");
        Directory.CreateDirectory(Path.Combine(path, "inner"));

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal(["prefs.json"], folder.Entries());
        Assert.True(Directory.Exists(Path.Combine(path, "inner")));
    }

    [Fact]
    public void A_write_that_cannot_make_its_temporary_keeps_the_old_content()
    {
        var path = folder.PathOf("prefs.json");
        AtomicFile.WriteAllText(path, "old");
        Directory.CreateDirectory(Path.Combine(AtomicFile.TemporaryPathFor(path), "blocker"));

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void Set_aside_moves_the_file_under_a_dated_name_and_counts_repeats()
    {
        var path = folder.PathOf("prefs.json");
        var kept = new List<string>();
        for (var copy = 0; copy < 3; copy++)
        {
            File.WriteAllBytes(path, [(byte)'{', (byte)copy, 0xFF]);
            kept.Add(AtomicFile.SetAside(path, Noon));
        }

        Assert.Equal(
            [folder.PathOf("prefs.json.damaged-20261223-124501"), folder.PathOf("prefs.json.damaged-20261223-124501-1"), folder.PathOf("prefs.json.damaged-20261223-124501-2")],
            kept);
        Assert.False(File.Exists(path));
        Assert.Equal([(byte)'{', (byte)2, 0xFF], File.ReadAllBytes(kept[2]));
        Assert.Equal([(byte)'{', (byte)0, 0xFF], File.ReadAllBytes(kept[0]));
    }

    [Fact]
    public void Set_aside_moves_a_folder_standing_in_the_file_s_place()
    {
        var path = folder.PathOf("prefs.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "note.txt"), "kept");

        var aside = AtomicFile.SetAside(path, Noon.AddSeconds(59));

        Assert.Equal(folder.PathOf("prefs.json.damaged-20261223-124600"), aside);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "note.txt")));
        Assert.False(Directory.Exists(path));
    }
}
