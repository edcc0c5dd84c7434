using Pageweaver.Interaction;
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

    /// <summary>The preference key that holds the narration speed, as the float of its rate.</summary>
    public const string SpeedKey = "NarrationSpeed";

    /// <summary>True when the book scene shows its narration controls.</summary>
    public static bool ControlsEnabled
    {
        get => World.Current.Preferences.GetInt(ControlsKey, 0, stored => stored is 0 or 1) == 1;
        set => World.Current.Preferences.SetInt(ControlsKey, value ? 1 : 0);
    }

    /// <summary>The narration speed; a stored value that is none of the speeds reads as 1x, with a warning.</summary>
    public static NarrationSpeed Speed
    {
        get => NarrationSpeed.FromStored(World.Current.Preferences.GetFloat(SpeedKey, NarrationSpeed.Normal.Stored, stored => NarrationSpeed.FromStored(stored) is not null)) ?? NarrationSpeed.Normal;

        set => World.Current.Preferences.SetFloat(SpeedKey, value.Stored);
    }
}
