namespace Pageweaver.Shelf;

/// <summary>
/// The words the reader shows children and teachers in each reader language: button labels, the teachers' gate, the
/// settings page and the reading messages. English is the fallback for a language without its own words.
/// </summary>
public sealed record ReaderPhrases
{
    /// <summary>The label under the book's "Read to me" button.</summary>
    public required string ReadToMe { get; init; }

    /// <summary>The teachers' gate's question, with {0} and {1} for the two numbers to add.</summary>
    public required string GateQuestion { get; init; }

    /// <summary>The settings page's heading.</summary>
    public required string SettingsTitle { get; init; }

    /// <summary>The label beside the narration-controls switch.</summary>
    public required string NarrationControls { get; init; }

    /// <summary>The line of help under the narration-controls switch.</summary>
    public required string NarrationControlsHelp { get; init; }

    /// <summary>The label above the narration speeds.</summary>
    public required string NarrationSpeed { get; init; }

    /// <summary>The label beside the reading-aloud switch.</summary>
    public required string ChildReadsAloud { get; init; }

    /// <summary>The label beside the switch that keeps recordings.</summary>
    public required string KeepRecordings { get; init; }

    /// <summary>The reading message on a page whose language the listener cannot hear.</summary>
    public required string ReadingNotAvailable { get; init; }

    /// <summary>The reading message on a tablet without a microphone.</summary>
    public required string NoMicrophone { get; init; }

    /// <summary>The phrases in English.</summary>
    public static readonly ReaderPhrases English = new()
    {
        ReadToMe = "Read to me",
        GateQuestion = "For teachers: what is {0} + {1}?",
        SettingsTitle = "Settings",
        NarrationControls = "Narration controls",
        NarrationControlsHelp = "Shows pause, speed and read-again buttons in every book.",
        NarrationSpeed = "Narration speed",
        ChildReadsAloud = "Child reads aloud",
        KeepRecordings = "Keep recordings",
        ReadingNotAvailable = "Reading aloud is not available for this language.",
        NoMicrophone = "No microphone: reading aloud is off.",
    };

    /// <summary>The phrases in Kiswahili.</summary>
    public static readonly ReaderPhrases Swahili = new()
    {
        ReadToMe = "Nisomee",
        GateQuestion = "Kwa walimu: {0} + {1} ni ngapi?",
        SettingsTitle = "Mipangilio",
        NarrationControls = "Vitufe vya usimulizi",
        NarrationControlsHelp = "Vitufe vya kusitisha, kasi na kusoma tena vitabuni.",
        NarrationSpeed = "Kasi ya usimulizi",
        ChildReadsAloud = "Mtoto anasoma kwa sauti",
        KeepRecordings = "Hifadhi rekodi",
        ReadingNotAvailable = "Kusoma kwa sauti hakupatikani kwa lugha hii.",
        NoMicrophone = "Hakuna maikrofoni: kusoma kwa sauti kumezimwa.",
    };

    /// <summary>The phrases of <paramref name="language"/>; English for none or for a value that is not a language.</summary>
    public static ReaderPhrases For(ReaderLanguage? language) => language == ReaderLanguage.Swahili ? Swahili : English;
}
