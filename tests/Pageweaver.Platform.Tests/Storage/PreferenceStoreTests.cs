/*
 * Checks that preferences are saved as they are set, and that a bad file never stops the store
 * from opening. A test sets up the file at one fixed path, opens a store on it and, to see what
 * really reached the disk, opens another store on the same path. Log entries go to a memory sink,
 * so the tests can also require that a sound file causes no warning and a bad one causes exactly
 * one. Damage, wrong values, special files and failed saves each have their own tests.
 */
using System.Text;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The store gets this as its clock, which makes the name of a file set aside predictable: it
    /// ends in 124501, for 12:45:01.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 45, 1);
    private readonly TemporaryFolder folder = new();
    private readonly MemoryLogSink log = new();
    private readonly string path;

    public PreferenceStoreTests()
    {
        path = folder.PathOf("preferences.json");
        // The sink is added to a log reached through a static class, so Dispose must take it off
        // again or it would go on collecting entries after its test.
        Log.AddSink(log);
    }

    /// <summary>
    /// Each row pairs a file's bytes with the damage text the warning must give. Positions count
    /// from 1: the first row is 22 bytes long and breaks off at byte 23, and the empty file at byte
    /// 1. 2147483648 is one above the largest int, and 1e39 is beyond the largest float, about
    /// 3.4e38. The last row is damaged because a key may stand in one section only, whatever its
    /// kind. Most rows hold a sound "good" as well, to show that nothing is salvaged.
    /// </summary>
    public static TheoryData<byte[], string> DamagedFiles => new()
    {
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4,\"a\":1"), "not valid JSON at line 1, byte 23" },
        { [], "not valid JSON at line 1, byte 1" },
        { [(byte)'{', 0xFF, 0xFE, (byte)'}'], "not UTF-8 text" },
        { Encoding.UTF8.GetBytes("[{\"int\":{\"good\":4}}]"), "not a JSON object" },
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4},\"bool\":{\"b\":true}}"), "\"bool\" is not a section of ints, floats or strings" },
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4},\"float\":[1.5]}"), "\"float\" is not a section of ints, floats or strings" },
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4,\"a\":\"1\"}}"), "the int \"a\" has a value of the wrong kind" },
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4,\"a\":1.5}}"), "the int \"a\" has a value of the wrong kind" },
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4,\"a\":2147483648}}"), "the int \"a\" has a value of the wrong kind" },
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4},\"float\":{\"a\":1e39}}"), "the float \"a\" has a value of the wrong kind" },
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4},\"string\":{\"a\":5}}"), "the string \"a\" has a value of the wrong kind" },
        { Encoding.UTF8.GetBytes("{\"int\":{\"good\":4},\"string\":{\"good\":\"x\"}}"), "the key \"good\" is stored twice" },
    };

    public void Dispose()
    {
        Log.RemoveSink(log);
        folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_reopen_without_an_explicit_save()
    {
        var store = Open();
        store.SetInt("reader_language", 1);
        store.SetFloat("volume", 0.1f);
        store.SetString("name", "Ñani \"mdogo\"");

        // Save was not called, so the values can come only from what the setters wrote themselves.
        var reopened = Open();

        Assert.Equal(1, reopened.GetInt("reader_language"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal("Ñani \"mdogo\"", reopened.GetString("name"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        var store = Open();

        Assert.Equal((0, 0f, ""), (store.GetInt("none"), store.GetFloat("none"), store.GetString("none")));
        Assert.Equal((3, 2.5f, "x"), (store.GetInt("none", 3), store.GetFloat("none", 2.5f), store.GetString("none", "x")));
        Assert.False(store.HasKey("none"));
    }

    [Fact]
    public void A_value_read_as_another_kind_gives_the_default()
    {
        var store = Open();
        store.SetInt("a", 5);

        // The stored int 5 is not converted to 5f or "5"; asking for another kind counts as having
        // no value.
        Assert.Equal((5, 2.5f, "x"), (store.GetInt("a"), store.GetFloat("a", 2.5f), store.GetString("a", "x")));

        store.SetString("a", "text");
        var reopened = Open();

        // Setting a key with another kind replaces the old value in the file too. Were the int
        // kept beside the string, the key would be stored twice and the file would count as
        // damaged on reopening.
        Assert.Equal((-1, "text"), (reopened.GetInt("a", -1), reopened.GetString("a")));
        store.SetFloat("a", 3f);
        Assert.Equal((0, 3f), (Open().GetInt("a"), Open().GetFloat("a")));
    }

    [Fact]
    public void A_missing_file_opens_an_empty_store_silently_and_writes_nothing()
    {
        var store = Open();

        Assert.False(store.HasKey("reader_language"));
        Assert.Empty(log.Entries);
        // Opening alone creates no file; the first one appears when a value is set.
        Assert.Empty(folder.Entries());
    }

    [Fact]
    public void Deleting_keys_is_saved()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetFloat("c", 3f);

        store.DeleteKey("a");
        // Each Open reads the file afresh, so this looks at the saved state and not at the memory
        // of the store that deleted the key.
        Assert.Equal((false, true, true), (Open().HasKey("a"), Open().HasKey("b"), Open().HasKey("c")));

        store.DeleteAll();
        Assert.Equal((false, false), (Open().HasKey("b"), Open().HasKey("c")));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_defaults_apply(byte[] content, string damage)
    {
        File.WriteAllBytes(path, content);
        var aside = path + ".damaged-20261223-124501";

        var store = Open();

        // The whole file is given up, even where "good" itself was readable.
        Assert.False(store.HasKey("good"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(
            new LogEntry(LogLevel.Warning, $"The preference file {path} is damaged ({damage}); it was kept as {aside} and the default preferences apply."),
            Assert.Single(log.Entries));

        store.SetInt("good", 9);
        // The new value goes to a fresh file at the old path. Reopening it adds no second warning,
        // which shows that the replacement is sound.
        Assert.Equal(9, Open().GetInt("good"));
        Assert.Single(log.Entries);
    }

    // A stored value outside its key's values reads as the default, said once, and the file keeps it until the key is set.
    [Theory]
    [InlineData("{\"int\":{\"reader_language\":7}}", 0f, "7")]
    [InlineData("{\"int\":{\"reader_language\":-1}}", 0f, "-1")]
    [InlineData("{\"int\":{\"reader_language\":2}}", 0f, "2")]
    [InlineData("{\"int\":{\"reader_language\":1}}", 1f, null)]
    [InlineData("{\"string\":{\"reader_language\":\"1\"}}", 0f, "\"1\"")]
    [InlineData("{\"float\":{\"reader_language\":1}}", 0f, "1")]
    [InlineData("{\"float\":{\"NarrationSpeed\":0.6}}", 1f, "0.6")]
    [InlineData("{\"float\":{\"NarrationSpeed\":0.75}}", 0.75f, null)]
    [InlineData("{\"int\":{\"NarrationSpeed\":1}}", 1f, "1")]
    public void A_stored_value_outside_its_range_reads_as_the_default_with_one_warning(string file, float expected, string? held)
    {
        // The last argument is the stored value as the warning quotes it, or null where the value
        // is accepted and no warning is due.
        File.WriteAllText(path, file);
        var store = Open();
        var key = file.Contains("reader_language", StringComparison.Ordinal) ? "reader_language" : "NarrationSpeed";
        // The check passed to the getter decides which values are allowed: 0 and 1 for the
        // language; 1, 0.75 and 0.5 for the speed. A value of another kind is refused even if its
        // number would fit: the int 1 for the speed reads as 1 either way, and only the warning
        // shows that it was the default.
        float Read() => key == "reader_language"
            ? store.GetInt(key, 0, stored => stored is >= 0 and < 2)
            : store.GetFloat(key, 1f, stored => stored is 1f or 0.75f or 0.5f);

        // The value is read twice so that the check below can show that the warning is not
        // repeated.
        Assert.Equal([expected, expected], [Read(), Read()]);

        var warnings = log.Entries.Select(e => e.Message).ToList();
        Assert.Equal(held is null ? [] : [$"The preference \"{key}\" holds {held}, which is not one of its values; it is read as {(key == "reader_language" ? "0" : "1")}."], warnings);
        Assert.Equal(file, File.ReadAllText(path));
        // The contents of all files in the folder are joined, so this also fails if a copy was set
        // aside or a temporary was left.
        Assert.Equal(file, string.Join(",", Directory.GetFiles(folder.PathOf("")).Select(File.ReadAllText)));
    }

    [Fact]
    public void A_file_that_begins_with_a_byte_order_mark_is_read_as_sound()
    {
        // The three bytes of the mark come before the JSON; they must be skipped and not reported
        // as damage.
        File.WriteAllBytes(path, [.. Encoding.UTF8.Preamble, .. "{\"int\":{\"reader_language\":1}}"u8]);

        Assert.Equal(1, Open().GetInt("reader_language"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_kept_aside_and_a_file_takes_its_place()
    {
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "note.txt"), "kept");

        var store = Open();
        // The folder is moved away while the store opens, which frees the path for the file this
        // call writes.
        store.SetInt("reader_language", 1);

        var aside = path + ".damaged-20261223-124501";
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "note.txt")));
        Assert.True(log.Contains(LogLevel.Warning, $"The preference file {path} is damaged (a folder is in its place); it was kept as {aside} and the default preferences apply."));
        Assert.Equal(1, Open().GetInt("reader_language"));
    }

    [Theory]
    [InlineData("fifo", FileKind.Fifo, "a FIFO")]
    [InlineData("socket", FileKind.Socket, "a socket")]
    [InlineData("device", FileKind.CharacterDevice, "a character device")]
    public void A_special_file_in_the_file_s_place_is_kept_aside_unopened_and_a_file_takes_its_place(string kind, FileKind madeKind, string described)
    {
        // The special file must stand at the path before the store opens, since opening is when it
        // is found and moved.
        using var special = SpecialFile.Make(path, kind);

        var store = Open();
        store.SetInt("reader_language", 1);

        var aside = path + ".damaged-20261223-124501";
        Assert.False(special.Opened);
        // The kind is the same under the new name, so the special file itself was moved and not
        // replaced by a copy of its content.
        Assert.Equal(madeKind, RegularFile.KindOf(aside));
        Assert.True(log.Contains(LogLevel.Warning, $"The preference file {path} is damaged ({described} is in its place); it was kept as {aside} and the default preferences apply."));
        Assert.Equal(1, Open().GetInt("reader_language"));
    }

    [Fact]
    public void A_failed_save_keeps_the_value_in_memory_and_the_old_file_intact()
    {
        var store = Open();
        store.SetInt("reader_language", 1);
        // A folder standing in the file's place while it saves makes the rename fail; the file is put back after.
        var held = folder.PathOf("held.json");
        File.Move(path, held);
        Directory.CreateDirectory(Path.Combine(path, "inner"));
        // This save fails, yet the setter does not throw: the new value stays in memory and the
        // failure is only logged.
        store.SetInt("reader_language", 0);
        Directory.Delete(path, recursive: true);
        File.Move(held, path);

        Assert.Equal(0, store.GetInt("reader_language"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Could not save the preferences to {path} (", warning.Message);
        Assert.EndsWith("); the values are kept until the app closes.", warning.Message);
        // The file put back still holds 1 while the store answers 0, so memory and disk differ
        // until a later save succeeds.
        Assert.Equal(1, Open().GetInt("reader_language"));
        Assert.Equal(["preferences.json"], folder.Entries());

        // An explicit save writes the value held in memory without its being set again, and a save
        // that succeeds logs nothing.
        store.Save();
        Assert.Equal(0, Open().GetInt("reader_language"));
        Assert.Single(log.Entries);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_JSON_cannot_hold_is_refused(float value)
    {
        var store = Open();
        store.SetFloat("volume", 0.5f);

        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("volume", value));

        // The refusal comes before anything changes, so both memory and file keep the earlier 0.5.
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal(0.5f, Open().GetFloat("volume"));
    }

    /// <summary>
    /// Every store opened in a test shares the path and the fixed clock, but loads the file for
    /// itself.
    /// </summary>
    private PreferenceStore Open() => new(path, () => Noon);
}
