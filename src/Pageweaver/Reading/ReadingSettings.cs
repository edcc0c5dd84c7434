using Pageweaver.Platform.Scene;

namespace Pageweaver.Reading;

/// <summary>The teacher's reading-aloud choices, kept in the preference store: whether the book listens to the child read (off until switched on).</summary>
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
}
