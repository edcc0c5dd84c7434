using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Rendering;
using Pageweaver.Reading;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Reading;

/// <summary>
/// A sample book opened with reading aloud switched on and a recording in place of the microphone, on the stepped
/// clock; the page is turned to, then the recording plays in. Gives what lit, what was offered and the events.
/// </summary>
public sealed class ReadingSession : IDisposable
{
    public ReadingSession(string bookFileName, string bundle, int page, string? wav, bool modeOn = true, bool recordingOn = false, ReaderLanguage? language = null)
    {
        Session = new ReaderSession(null, autoNarrate: true, open: false, streamingAssetsFolder: SampleLibrary.StreamingAssets);
        ShelfManager.SelectBook(bundle, bookFileName, language);
        Session.World.Preferences.SetInt(ReadingSettings.ModeKey, modeOn ? 1 : 0);
        Session.World.Preferences.SetInt(ReadingSettings.RecordingKey, recordingOn ? 1 : 0);
        ReadingMode.FollowsSteppedClock = true;
        if (wav is not null)
        {
            ReadingMode.SoundIn = () => WavSoundIn.Open(wav);
        }

        Session.Open();
        for (int i = 0; i < page; i++)
        {
            Session.Tap(Session.RightArrow);
        }
    }

    public ReaderSession Session { get; }

    /// <summary>The folder the recordings of pages read would be kept in.</summary>
    public string RecordingsFolder => Path.Combine(Session.World.Paths.DataFolder, PageRecording.FolderName);

    public ReadingMode Mode => Session.World.FindObjectOfType<ReadingMode>()!;

    /// <summary>The page's words as the child sees them, in reading order.</summary>
    public IReadOnlyList<GTinkerText> PageWords =>
        Session.Loader.tinkerTextObjects.Select(o => o.GetComponent<GTinkerText>()!).Where(w => ReadingWords.Normalise(w.GetComponent<WordText>()!.Text).Length > 0).ToList();

    public IReadOnlyList<string> PageText => PageWords.Select(w => w.GetComponent<WordText>()!.Text).ToList();

    /// <summary>The LABELs of the events of that name, in order.</summary>
    public IReadOnlyList<string> Labels(string eventName) =>
        Session.Analytics.Events.Where(e => e.Name == eventName).Select(e => e.Parameters.First(p => p.Name == "LABEL").StringValue!).ToList();

    public AnalyticsEvent? PageEvent => Session.Analytics.Events.LastOrDefault(e => e.Name == "Reading_Page");

    public void Dispose() => Session.Dispose();
}
