using System.Text.RegularExpressions;
using Pageweaver.Platform.Runtime;
using Pageweaver.Reading;
using Pageweaver.Robustness;

namespace Pageweaver.Tests.Reading;

public sealed partial class PageRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own, made in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-recording-" + Guid.NewGuid().ToString("N"));

    public PageRecordingTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The session tests stamp the name with a time that differs from run to run, so only its shape
    /// is checked. The closing anchor also rules out a "-2" suffix, which a second file of the same
    /// second would have.
    /// </summary>
    [GeneratedRegex(@"^\d{8}-\d{6}-page0\.wav$")]
    private static partial Regex FirstPageName();

    private string Recording()
    {
        string wav = Path.Combine(folder, "reading.wav");
        StandInVoice.Write(wav, (string.Empty, 0.5), ("This is my cat.", 1));
        return wav;
    }

    /// <summary>
    /// At 60 steps a second this is four seconds of listening. The tap is needed as well as the
    /// steps: a page's recording is written when the page is left.
    /// </summary>
    private static void ReadFirstPageAndTurn(ReadingSession reading)
    {
        reading.Session.Step(60 * 4);
        reading.Session.Tap(reading.Session.RightArrow);
    }

    [Fact]
    public void Without_the_teachers_switch_no_sound_is_stored()
    {
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, Recording());
        ReadFirstPageAndTurn(reading);

        // Words were heard, so the missing files below come from the switch being off and not from
        // a recording that never played in.
        Assert.NotEmpty(reading.Labels("Reading_Word_Read"));
        Assert.False(Directory.Exists(reading.RecordingsFolder));
        // Searches the whole data folder, so a WAV stored outside the recordings folder would fail
        // the test too.
        Assert.Empty(Directory.EnumerateFiles(reading.Session.World.Paths.DataFolder, "*.wav", SearchOption.AllDirectories));
    }

    [Fact]
    public void With_the_switch_on_each_page_read_is_kept_whole_as_a_WAV_in_the_data_folder()
    {
        string wav = Recording();
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, wav, recordingOn: true);
        ReadFirstPageAndTurn(reading);

        // One file only: page 0 has been left, while page 1 is open and has not been written.
        string kept = Assert.Single(Directory.GetFiles(reading.RecordingsFolder));
        Assert.Matches(FirstPageName(), Path.GetFileName(kept));
        var heard = WavSoundIn.Read(File.ReadAllBytes(kept));
        var said = WavSoundIn.Read(File.ReadAllBytes(wav));

        // The page listened for about four seconds from the recording's start: all of it is kept, then the silence after it.
        Assert.InRange(heard.Length, said.Length, 5 * SpeechRecogniser.SampleRate);
        // The samples must match exactly, so the stored sound is what was heard, with no change of
        // level or timing.
        Assert.Equal(said, heard.Take(said.Length));
        Assert.All(heard.Skip(said.Length), s => Assert.Equal(0, s));

        // The next page, still being read, has nothing written yet; leaving it writes its own.
        reading.Session.Step(60);
        reading.Session.Tap(reading.Session.LeftArrow);
        // Two and not three: the left arrow closed page 1 and opened page 0 again, and that second
        // visit has not been left yet.
        Assert.Equal(2, Directory.GetFiles(reading.RecordingsFolder).Length);
        Assert.Contains(Directory.GetFiles(reading.RecordingsFolder), f => Path.GetFileName(f).Contains("-page1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_in_the_recordings_folders_place_is_kept_aside_and_the_page_read_is_still_kept()
    {
        using var reading = new ReadingSession("CatAndDog_EN_L2", "catanddog", 0, Recording(), recordingOn: true);
        // Written after the session opens, since the session decides where the data folder is, and
        // before the page turn that needs the recordings folder.
        File.WriteAllText(reading.RecordingsFolder, "a file where the folder would be");
        ReadFirstPageAndTurn(reading);

        var aside = Assert.Single(Directory.GetFiles(reading.Session.World.Paths.DataFolder, PageRecording.FolderName + ".damaged-*"));
        Assert.Equal("a file where the folder would be", File.ReadAllText(aside));
        Assert.Matches(FirstPageName(), Path.GetFileName(Assert.Single(Directory.GetFiles(reading.RecordingsFolder))));
        Assert.Contains(reading.Session.Log.At(LogLevel.Warning), m => m.StartsWith($"The recordings folder {reading.RecordingsFolder} was a regular file; it was kept aside as {aside}", StringComparison.Ordinal));
        // Moving the file aside disturbs nothing else: the page's event is still sent and the next
        // page is still listened to.
        Assert.NotNull(reading.PageEvent);
        Assert.True(reading.Mode.IsListening);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_named_in_the_log_and_leaves_no_temporary()
    {
        // A data folder that is a plain file can never hold the recordings' folder.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var log = new MemoryLogSink();
        // The log's sinks are shared by the whole process, so the finally block takes this one out
        // again even when an assertion fails.
        Log.AddSink(log);
        try
        {
            var recording = new PageRecording(blocked, new DateTime(2026, 12, 26, 14, 30, 5), 0);
            recording.Add([1, 2, 3]);

            // A failed save gives null and a warning instead of an exception, so a caller turning
            // the page is not interrupted.
            Assert.Null(recording.Save());
            Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("The recording of page 0 could not be kept: ", StringComparison.Ordinal));
            // The blocking file is the only entry left, which shows both that no temporary was
            // left beside it and that it was not removed.
            Assert.Equal([blocked], Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>What can stand where the recordings' folder goes, other than that folder.</summary>
    public static TheoryData<string> NotTheFolder => new() { "a file", "a FIFO", "a link to a folder outside", "a link to nothing" };

    /// <summary>
    /// Each case puts something else where the folder belongs, then expects the same three results:
    /// the thing is renamed, a real folder takes its place, and the recording lands in that folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotTheFolder))]
    public void Whatever_stands_in_the_recordings_folders_place_is_kept_aside_and_the_recording_goes_in_a_folder_of_its_own(string standing)
    {
        var data = Path.Combine(folder, "data");
        var outside = Path.Combine(folder, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        var place = Path.Combine(data, PageRecording.FolderName);
        // Made here and not in the switch so that the using declaration holds it until the test
        // ends. In the other cases it is null, which using accepts.
        using var fifo = standing == "a FIFO" ? Pageweaver.TestSupport.SpecialFile.Make(place, "fifo") : null;
        switch (standing)
        {
            case "a file":
                File.WriteAllText(place, "a teacher's notes");
                break;
            case "a link to a folder outside":
                Directory.CreateSymbolicLink(place, outside);
                break;
            case "a link to nothing":
                // The target is not created, so the link leads nowhere; a check that only follows
                // links would see nothing standing here.
                Directory.CreateSymbolicLink(place, Path.Combine(outside, "gone"));
                break;
        }

        var recording = new PageRecording(data, new DateTime(2026, 12, 26, 14, 30, 5), 3);
        recording.Add([1, 2, 3]);
        var saved = recording.Save();

        Assert.Equal(Path.Combine(place, "20261226-143005-page3.wav"), saved);
        // No link target means the place is no longer a link, so the recording was not written
        // through it into another folder.
        Assert.Null(new DirectoryInfo(place).LinkTarget);
        Assert.Equal([1, 2, 3], WavSoundIn.Read(File.ReadAllBytes(saved!)));
        // The name set aside carries the recording's start time, 14:30:05 as 143005. Entries of
        // every kind are listed because the thing may be a file, a FIFO or a link.
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, PageRecording.FolderName + ".damaged-20261226-143005"));
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        if (standing == "a file")
        {
            Assert.Equal("a teacher's notes", File.ReadAllText(aside));
        }
        else if (standing.StartsWith("a link", StringComparison.Ordinal))
        {
            // The link itself was renamed; it was not replaced by a copy of what it points to.
            Assert.NotNull(new FileInfo(aside).LinkTarget);
        }

        // Opening a FIFO that has no other end can block for good, so it must be moved without
        // being opened. When there is no FIFO the pattern does not match and the check passes.
        Assert.False(fifo is { Opened: true });
    }

    /// <summary>
    /// The same start time and page number give the same file name, so the second save has to find
    /// a free one by adding "-2".
    /// </summary>
    [Fact]
    public void A_second_recording_of_a_page_in_the_same_second_keeps_the_first()
    {
        var began = new DateTime(2026, 12, 26, 14, 30, 5);
        var first = new PageRecording(folder, began, 3);
        first.Add([1, 2, 3]);
        var second = new PageRecording(folder, began, 3);
        second.Add([4, 5]);
        // No samples are added, so Save has nothing to write and gives null instead of a path.
        var silent = new PageRecording(folder, began, 3);

        Assert.Equal(Path.Combine(folder, PageRecording.FolderName, "20261226-143005-page3.wav"), first.Save());
        Assert.Equal(Path.Combine(folder, PageRecording.FolderName, "20261226-143005-page3-2.wav"), second.Save());
        Assert.Null(silent.Save());
        // Read back only after both saves, so a second save that overwrote the first would show
        // here.
        Assert.Equal([1, 2, 3], WavSoundIn.Read(File.ReadAllBytes(Path.Combine(folder, PageRecording.FolderName, "20261226-143005-page3.wav"))));
        Assert.Equal([4, 5], WavSoundIn.Read(File.ReadAllBytes(Path.Combine(folder, PageRecording.FolderName, "20261226-143005-page3-2.wav"))));
    }
}
