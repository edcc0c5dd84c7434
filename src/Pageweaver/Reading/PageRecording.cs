using System.Globalization;
using System.Runtime.InteropServices;
using Pageweaver.Platform.Assets.Decoders;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Reading;

/// <summary>
/// The sound of one page read aloud, kept only when a teacher has switched recording on, and written when the page is
/// left as a 16 kHz mono WAV in the data folder's <see cref="FolderName"/> folder. The file is named from the time the
/// page began and the page's number alone, so no text from a book or a catalogue ever reaches the path.
/// </summary>
public sealed class PageRecording
{
    /// <summary>The folder under the data folder that holds the recordings.</summary>
    public const string FolderName = "Recordings";

    /// <summary>The longest stretch of one page kept, in seconds; a page left open longer keeps its start.</summary>
    public const int MaxSeconds = 600;

    private readonly string dataFolder;
    private readonly string folder;
    private readonly DateTime began;
    private readonly int pageNumber;
    private readonly List<short> samples = [];
    private bool full;

    /// <summary>Starts a recording of page <paramref name="page"/> (counted from 0), begun at <paramref name="localNow"/>, to go in <paramref name="dataFolder"/>.</summary>
    public PageRecording(string dataFolder, DateTime localNow, int page)
    {
        this.dataFolder = dataFolder;
        folder = Path.Combine(dataFolder, FolderName);
        began = localNow;
        pageNumber = page;
    }

    /// <summary>The recording's name in its folder: the page's start as year, month, day, hours, minutes and seconds, and the page's number.</summary>
    public string FileName => string.Create(CultureInfo.InvariantCulture, $"{began:yyyyMMdd-HHmmss}-page{pageNumber}.wav");

    /// <summary>Keeps the next stretch of sound, 16 kHz mono.</summary>
    public void Add(ReadOnlySpan<short> sound)
    {
        int room = (MaxSeconds * SpeechRecogniser.SampleRate) - samples.Count;
        if (sound.Length > room && !full)
        {
            full = true;
            Log.Info("The recording of page {0} keeps its first {1} seconds.", pageNumber, MaxSeconds);
        }

        samples.AddRange(sound[..Math.Min(room, sound.Length)]);
    }

    /// <summary>
    /// Writes the recording, whole or not at all, beside any earlier ones (a name already taken gets "-2", "-3"...);
    /// gives its path, or null when there was no sound or it could not be written, which the log says.
    /// </summary>
    public string? Save()
    {
        if (samples.Count == 0)
        {
            return null;
        }

        try
        {
            MakeFolder();
            string stem = Path.Combine(folder, Path.GetFileNameWithoutExtension(FileName));
            string path = stem + ".wav";
            for (int counter = 2; File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null; counter++)
            {
                path = string.Create(CultureInfo.InvariantCulture, $"{stem}-{counter}.wav");
            }

            AtomicFile.WriteAllBytes(path, WavEncoder.Encode(CollectionsMarshal.AsSpan(samples), 1, SpeechRecogniser.SampleRate));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The recording of page {0} could not be kept: {1}", pageNumber, ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Makes the recordings' folder in the data folder. A link in its place that leads out of the data folder, and a
    /// file (or anything else that is not a folder) in its place, are kept aside under a dated name, so recordings are
    /// written only inside the data folder and nothing that stood there is lost.
    /// </summary>
    private void MakeFolder()
    {
        if (DataFolderEntry.KeepInside(dataFolder, folder, () => began) is { } kept)
        {
            Log.Warning("The recordings folder {0} {1}, and a folder of its own takes its place.", folder, kept);
        }

        var kind = RegularFile.KindOf(folder);
        if (kind is not (FileKind.Folder or FileKind.Missing))
        {
            var aside = AtomicFile.SetAside(folder, began);
            Log.Warning("The recordings folder {0} was {1}; it was kept aside as {2} and a folder takes its place.", folder, RegularFile.Describe(kind), aside);
        }

        Directory.CreateDirectory(folder);
    }
}
