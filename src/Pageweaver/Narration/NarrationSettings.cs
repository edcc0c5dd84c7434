using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// The teacher's narration choices, kept in the preference store: whether the book scene shows its narration
/// controls (off until a teacher switches them on), and the speed the narration plays at.
/// </summary>
public static class NarrationSettings
{
    /// <summary>The preference key that holds 1 when the book scene shows its narration controls.</summary>
    public const string ControlsKey = "NarrationControls";

    /// <summary>The preference key that holds the narration speed.</summary>
    public const string SpeedKey = "NarrationSpeed";

    /// <summary>The speeds a child or teacher can choose, from normal to slowest.</summary>
    public static readonly IReadOnlyList<float> Speeds = [1f, 0.75f, 0.5f];

    /// <summary>True when the book scene shows its narration controls.</summary>
    public static bool ControlsEnabled
    {
        get => World.Current.Preferences.GetInt(ControlsKey, 0, stored => stored is 0 or 1) == 1;
        set => World.Current.Preferences.SetInt(ControlsKey, value ? 1 : 0);
    }

    /// <summary>The narration speed, always one of <see cref="Speeds"/>; a stored value that is not one of them reads as 1, with a warning.</summary>
    public static float Speed
    {
        get => World.Current.Preferences.GetFloat(SpeedKey, 1f, Speeds.Contains);

        set => World.Current.Preferences.SetFloat(SpeedKey, Speeds.Contains(value) ? value : 1f);
    }
}
