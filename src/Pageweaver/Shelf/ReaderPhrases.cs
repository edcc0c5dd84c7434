namespace Pageweaver.Shelf;

/// <summary>
/// The words the reader shows children and teachers in each reader language: button labels, the teachers' gate, the
/// settings page and the reading messages. English is the fallback for a language without its own words.
/// </summary>
public sealed record ReaderPhrases
{
    /// <summary>The label under the book's "Read to me" button.</summary>
    public required string ReadToMe { get; init; }

    /// <summary>The phrases in English.</summary>
    public static readonly ReaderPhrases English = new()
    {
        ReadToMe = "Read to me",
    };

    /// <summary>The phrases in Kiswahili.</summary>
    public static readonly ReaderPhrases Swahili = new()
    {
        ReadToMe = "Nisomee",
    };

    /// <summary>The phrases of <paramref name="language"/>; English for none or for a value that is not a language.</summary>
    public static ReaderPhrases For(ReaderLanguage? language) => language == ReaderLanguage.Swahili ? Swahili : English;
}
