/*
 * Checks that a file is written whole or not at all, and that a damaged one can be moved out of
 * the way without loss. The tests work in a temporary folder made for each test, and compare both
 * the file's content and the folder's entries, since a forgotten temporary shows up only in the
 * entries. Writing is tried over longer content, beside a leftover, from several threads and
 * against targets that cannot be replaced. Setting aside is tried with repeated names and with a
 * folder.
 */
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

        // Comparing bytes shows that no byte order mark is written, that "ñ" is stored as UTF-8
        // and that nothing of the 10,000 longer characters remains.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"tabletID\":{\"ñ\":{}}}"), File.ReadAllBytes(path));
        Assert.Equal(["JSONData.json"], folder.Entries());
    }

    [Fact]
    public void A_temporary_left_by_a_crash_does_not_stop_the_next_write()
    {
        var path = folder.PathOf("prefs.json");
        var leftover = AtomicFile.TemporaryPathFor(path);
        File.WriteAllText(leftover, "{\"int\":{\"a\"");

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        // The leftover is still listed, so the write neither took over its name nor cleaned it up.
        Assert.Equal(["prefs.json", Path.GetFileName(leftover)], folder.Entries());
    }

    [Fact]
    public void Writers_at_the_same_time_never_share_a_temporary_and_the_file_ends_whole()
    {
        var path = folder.PathOf("catalogue.json");
        // Each text has its own letter and length, from 20,000 times "a" to 20,007 times "h", so a
        // file mixed from two writers or cut short equals none of them.
        var texts = Enumerable.Range(0, 8).Select(writer => new string((char)('a' + writer), 20_000 + writer)).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();

        // Eight texts times 25 make 200 writes, at most eight at a time; the remainder picks the
        // text, so write 9 writes the "b" text.
        Parallel.For(0, texts.Length * 25, new ParallelOptions { MaxDegreeOfParallelism = texts.Length }, write =>
        {
            try
            {
                AtomicFile.WriteAllText(path, texts[write % texts.Length]);
            }
            catch (IOException exception)
            {
                failures.Add(exception);
            }
        });

        Assert.Empty(failures);
        Assert.Contains(File.ReadAllText(path), texts);
        Assert.Equal(["catalogue.json"], folder.Entries());
    }

    [Theory]
    [InlineData("a folder in the file's place")]
    [InlineData("a missing folder")]
    public void A_failed_write_removes_its_temporary_names_the_file_and_leaves_the_target_alone(string failure)
    {
        var path = failure == "a missing folder" ? folder.PathOf("gone/prefs.json") : folder.PathOf("prefs.json");
        if (failure == "a folder in the file's place")
        {
            // The inner folder keeps the target from being empty, so the finished temporary cannot
            // be renamed over it.
            Directory.CreateDirectory(Path.Combine(path, "inner"));
        }

        var refused = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Contains(path, refused.Message);
        // The caller knows only the target, so the message must name that path and not the
        // temporary.
        Assert.DoesNotContain(".tmp", refused.Message);
        Assert.Equal([failure == "a missing folder" ? Array.Empty<string>() : ["prefs.json"]], [folder.Entries()]);
    }

    [Fact]
    public void Set_aside_moves_the_file_under_a_dated_name_and_counts_repeats()
    {
        var path = folder.PathOf("prefs.json");
        var kept = new List<string>();
        for (var copy = 0; copy < 3; copy++)
        {
            // The second byte tells the copies apart, and 0xFF is never valid in UTF-8, so the
            // content survives only if it is moved as bytes and not as text.
            File.WriteAllBytes(path, [(byte)'{', (byte)copy, 0xFF]);
            kept.Add(AtomicFile.SetAside(path, Noon));
        }

        Assert.Equal(
            [folder.PathOf("prefs.json.damaged-20261223-124501"), folder.PathOf("prefs.json.damaged-20261223-124501-1"), folder.PathOf("prefs.json.damaged-20261223-124501-2")],
            kept);
        Assert.False(File.Exists(path));
        Assert.Equal([(byte)'{', (byte)2, 0xFF], File.ReadAllBytes(kept[2]));
        // The first copy still holds 0, so the later ones took the suffixes -1 and -2 instead of
        // overwriting it.
        Assert.Equal([(byte)'{', (byte)0, 0xFF], File.ReadAllBytes(kept[0]));
    }

    [Fact]
    public void Set_aside_moves_a_folder_standing_in_the_file_s_place()
    {
        var path = folder.PathOf("prefs.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "note.txt"), "kept");

        // Adding 59 seconds to 12:45:01 gives 12:46:00, hence the 124600 at the end of the name.
        var aside = AtomicFile.SetAside(path, Noon.AddSeconds(59));

        Assert.Equal(folder.PathOf("prefs.json.damaged-20261223-124600"), aside);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "note.txt")));
        Assert.False(Directory.Exists(path));
    }
}
