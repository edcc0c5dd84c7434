/*
 * Runs the desktop app headless with a WAV file in place of a microphone, and checks either the
 * usage events the speech leaves behind or the message that refuses the file. Each test has its
 * own DesktopProcess, and every run, script and recording goes through it. The reading test needs
 * its steps in order: the preferences are written first, the app then runs to its end, and a
 * second run exports the events from the same data folder. The refusal tests look only at the exit
 * code and the printed text.
 */
using System.Text.Json;
using Pageweaver.Robustness;

namespace Pageweaver.Desktop.Tests.Process;

public sealed class ReadingAloudProcessTests : IDisposable
{
    /// <summary>
    /// The order is the order on the page, and Text_is stands in it twice, at 1 and 6, so a search
    /// has to start after the last match.
    /// </summary>
    private static readonly string[] Page0Words = ["Text_Here", "Text_is", "Text_my", "Text_home.", "Text_The", "Text_sun", "Text_is", "Text_hot."];

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    private void SwitchReadingOn()
    {
        Directory.CreateDirectory(app.DataDir);
        // This replaces the whole file, so a preference set earlier in the same data folder would
        // be lost.
        File.WriteAllText(Path.Combine(app.DataDir, "preferences.json"), "{\"int\":{\"ReadingMode\":1},\"float\":{},\"string\":{}}");
    }

    private string Script(string text)
    {
        var path = app.PathOf("script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The stored usage events of the runs so far, as (event, LABEL or null, parameters).</summary>
    private List<(string Event, string? Label, JsonElement Params)> StoredEvents()
    {
        // The events come from a second run of the app on the same data folder, so the run under
        // test must have ended first.
        var export = app.RunHeadless("analytics", "export", "--data-dir", app.DataDir);
        Assert.True(export.ExitCode == 0, export.ToString());
        var events = new List<(string, string?, JsonElement)>();
        foreach (var line in export.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // The clone does not depend on its JsonDocument, so it can be kept in the list after
            // the document goes out of scope.
            var root = JsonDocument.Parse(line).RootElement.Clone();
            var parameters = root.GetProperty("params");
            // A parameter is an array with its name at 0 and its value at 1; an event without a
            // LABEL gets null.
            string? label = parameters.EnumerateArray().Where(p => p[0].GetString() == "LABEL").Select(p => p[1].GetString()).FirstOrDefault();
            events.Add((root.GetProperty("event").GetString()!, label, parameters));
        }

        return events;
    }

    /// <summary>
    /// A missing name makes First throw, and a value that is not a whole number makes GetInt64
    /// throw, so either one fails the test.
    /// </summary>
    private static long Parameter(JsonElement parameters, string name) =>
        parameters.EnumerateArray().First(p => p[0].GetString() == name)[1].GetInt64();

    [Fact]
    public void A_recording_read_into_a_page_through_mic_file_lights_its_words_in_order_and_is_recorded()
    {
        SwitchReadingOn();
        string wav = app.PathOf("reading.wav");
        StandInVoice.Write(wav, (string.Empty, 0.5), ("Here is my home. The sun is hot.", 1.5));

        var result = app.RunHeadless("--open-book", "0", "--language", "english", "--level", "1", "--mic-file", wav,
            "--script", Script("wait 6\ntap Button_Page_Right_Arrow\nwait 0.2\nquit\n"));

        Assert.True(result.ExitCode == 0, result.ToString());
        var events = StoredEvents();
        var read = events.Where(e => e.Event == "Reading_Word_Read").Select(e => e.Label!).ToList();
        // The page has eight words, so recognition may miss two of them and the test still passes.
        Assert.True(read.Count >= 6, "read: " + string.Join(" ", read));

        // Each word read is a later word of the page than the one before it.
        int next = 0;
        // After Text_is at 1 the search goes on from 2, so a second Text_is is found at 6 and a
        // third would fail.
        foreach (var label in read)
        {
            int at = Array.IndexOf(Page0Words, label, next);
            Assert.True(at >= 0, $"{label} is not a later word of the page: {string.Join(" ", read)}");
            next = at + 1;
        }

        // Page 0 is reported when it is left; page 1, listened to for a moment, when the app ends.
        var pages = events.Where(e => e.Event == "Reading_Page").ToList();
        Assert.Equal([0L, 1L], pages.Select(p => Parameter(p.Params, "SECTION_ID")));
        Assert.Equal(read.Count, Parameter(pages[0].Params, "WORDS_READ"));
        Assert.Equal(0, Parameter(pages[1].Params, "WORDS_READ"));
        Assert.DoesNotContain("microphone", app.LogText());
    }

    [Theory]
    [InlineData("not-a-recording.wav", "plain words and not a recording at all", "it is neither a WAV nor an Ogg Vorbis file")]
    [InlineData("missing.wav", null, "Could not find file")]
    public void A_mic_file_that_cannot_be_played_in_ends_with_exit_code_2_and_says_why(string name, string? content, string reason)
    {
        string path = app.PathOf(name);
        // With null content nothing is written, so the path names a file that does not exist.
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var result = app.RunHeadless("--mic-file", path, "--script", Script("quit\n"));

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains($"--mic-file {path} cannot be played in: ", result.Output + result.Error);
        Assert.Contains(reason, result.Output + result.Error);
    }

    /// <summary>
    /// 7999 and 384001 lie one step outside each end of the accepted range.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7999)]
    [InlineData(384001)]
    public void A_mic_file_of_a_rate_outside_8_to_384_kHz_ends_with_exit_code_2_and_one_clear_line(int rate)
    {
        string path = app.PathOf("rate.wav");
        using (var file = new BinaryWriter(File.Create(path)))
        {
            file.Write("RIFF"u8);
            // The size counts what follows it: 4 bytes for WAVE, 24 for the format chunk and 16
            // for the data chunk make 44. The rest describes 16-bit mono PCM consistently, which
            // leaves the rate as the thing to refuse.
            file.Write(44);
            file.Write("WAVEfmt "u8);
            file.Write(16);
            file.Write((short)1);
            file.Write((short)1);
            file.Write(rate);
            file.Write(rate * 2);
            file.Write((short)2);
            file.Write((short)16);
            file.Write("data"u8);
            file.Write(8);
            file.Write(new byte[8]);
        }

        var result = app.RunHeadless("--mic-file", path, "--script", Script("quit\n"));

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains($"--mic-file {path} cannot be played in: it has a rate of {rate} Hz, outside the 8000 to 384000 Hz a recording may have.", result.Output + result.Error);
        // Lines of a .NET stack trace begin this way, so the refusal has to be a message and not
        // an unhandled exception.
        Assert.DoesNotContain("   at ", result.Output + result.Error);
    }
}
