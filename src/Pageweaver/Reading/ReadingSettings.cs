using Pageweaver.Platform.Scene;

namespace Pageweaver.Reading;

/// <summary>
/// The teacher's reading-aloud choices, kept in the preference store: whether the book listens to the child read, and
/// whether the sound of each page read is kept (both off until switched on).
/// </summary>
public static class ReadingSettings
{
    /// <summary>The preference key that holds 1 when the book listens to the child reading aloud.</summary>
    public const string ModeKey = "ReadingMode";

    /// <summary>True when the book listens to the child reading aloud.</summary>
    public static bool ModeEnabled
    {
        get => World.Current.Preferences.GetInt(ModeKey, 0) == 1;
        set => World.Current.Preferences.SetInt(ModeKey, value ? 1 : 0);
    }

    /// <summary>The preference key that holds 1 when the sound of each page read aloud is kept in the data folder.</summary>
    public const string RecordingKey = "ReadingRecording";

    /// <summary>True when the sound of each page read aloud is kept in the data folder; never otherwise.</summary>
    public static bool RecordingEnabled
    {
        get => World.Current.Preferences.GetInt(RecordingKey, 0) == 1;
        set => World.Current.Preferences.SetInt(RecordingKey, value ? 1 : 0);
    }
}
