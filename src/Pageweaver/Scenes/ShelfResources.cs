using Pageweaver.Platform.Rendering;

namespace Pageweaver.Scenes;

/// <summary>
/// The shelf's art, animator controllers and sounds in the app's resources, by resource path, with the animator
/// states and the reading levels and their colours. The shelf scene loads them by these names and the Forge tool
/// draws them under the same names, so the two cannot drift apart.
/// </summary>
public static class ShelfResources
{
    /// <summary>The wall and the two wooden shelves behind the covers, drawn for the whole 1920 x 1080 canvas.</summary>
    public const string Background = "Shelf/background";

    /// <summary>A white rounded rectangle of a cover slot's shape: the tinted border, and the loading overlay's shade.</summary>
    public const string CoverBorder = "Shelf/cover_border";

    /// <summary>The loading overlay's ring of dots, which turns.</summary>
    public const string Spinner = "Shelf/spinner";

    /// <summary>The page-back arrow.</summary>
    public const string ArrowLeft = "Shelf/arrow_left";

    /// <summary>The page-forward arrow.</summary>
    public const string ArrowRight = "Shelf/arrow_right";

    /// <summary>The auto-narrate switch when on: a speaker with sound waves.</summary>
    public const string NarrateOn = "Shelf/narrate_on";

    /// <summary>The auto-narrate switch when off: a quiet speaker.</summary>
    public const string NarrateOff = "Shelf/narrate_off";

    /// <summary>The animator controller of a level button, with its selected and unselected states.</summary>
    public const string LevelButtonController = "Shelf/level_button";

    /// <summary>The level button's selected state: it grows with a little bounce and shows in full colour.</summary>
    public const string LevelSelectedState = "level_selected";

    /// <summary>The level button's unselected state: smaller and a little darker.</summary>
    public const string LevelUnselectedState = "level_unselected";

    /// <summary>The animator controller of the language toggle, with its two poses.</summary>
    public const string LanguageToggleController = "Shelf/language_toggle";

    /// <summary>The toggle's state that slides its knob to English, on the left.</summary>
    public const string ToggleEnglishState = "toggle_english";

    /// <summary>The toggle's state that slides its knob to Swahili, on the right.</summary>
    public const string ToggleSwahiliState = "toggle_swahili";

    /// <summary>The number of pictures of the toggle's slide, from English (0) to Swahili (the last).</summary>
    public const int ToggleFrameCount = 6;

    /// <summary>Seconds the toggle's knob takes to slide across.</summary>
    public const float ToggleSlideSeconds = 0.25f;

    /// <summary>The sound of switching to English: two notes going up.</summary>
    public const string SwitchToEnglishSound = "Shelf/switch_english";

    /// <summary>The sound of switching to Swahili: two notes going down.</summary>
    public const string SwitchToSwahiliSound = "Shelf/switch_swahili";

    /// <summary>The auto-narrate switch's click.</summary>
    public const string NarrateClickSound = "Shelf/click";

    /// <summary>The chime of a tapped cover.</summary>
    public const string OpenBookSound = "Shelf/open_book";

    /// <summary>The teachers' settings button: a small white gear on a quiet grey disc.</summary>
    public const string SettingsButton = "Shelf/settings_button";

    /// <summary>The settings page's panel: a cream card with rounded corners and the dark outline.</summary>
    public const string SettingsPanel = "Shelf/settings_panel";

    /// <summary>The narration-controls switch when on: a green track with its knob on the right.</summary>
    public const string SwitchOn = "Shelf/switch_on";

    /// <summary>The narration-controls switch when off: a grey track with its knob on the left.</summary>
    public const string SwitchOff = "Shelf/switch_off";

    /// <summary>A white rounded button with the dark outline, tinted by the settings page: one narration speed to choose.</summary>
    public const string SpeedChoice = "Shelf/speed_choice";

    /// <summary>The settings page's close button: a white cross on a red disc.</summary>
    public const string SettingsClose = "Shelf/settings_close";

    /// <summary>The font of the settings page's labels, the reading font of the app's resources.</summary>
    public const string LabelFont = "Fonts/Andika";

    /// <summary>The reading levels of the shelf's level buttons in order, with the colour each gives the cover borders.</summary>
    public static IReadOnlyList<(int Level, Color Colour)> Levels { get; } =
    [
        (1, new Color(0.18f, 0.72f, 0.30f, 1f)),
        (2, new Color(1.00f, 0.60f, 0.10f, 1f)),
        (3, new Color(0.56f, 0.36f, 0.85f, 1f)),
    ];

    /// <summary>The badge of a reading level: its number and as many stars on a disc of its colour.</summary>
    public static string LevelBadge(int level) => $"Shelf/level_{level}";

    /// <summary>One picture of the toggle's slide, 0 (knob on English) to <see cref="ToggleFrameCount"/> - 1 (knob on Swahili).</summary>
    public static string ToggleFrame(int frame) => $"Shelf/toggle_{frame}";
}
