namespace Pageweaver.Forge.Content;

/// <summary>A reader language of the sample library: its code in the sources, its number in documents and catalogue, and its voice.</summary>
/// <param name="Code">Short code used as a key in book sources and in asset names ("en", "sw").</param>
/// <param name="ReaderLanguage">The reader's number for the language (English 0, Swahili 1).</param>
/// <param name="Name">The language's English name, written into story documents.</param>
/// <param name="Voice">The espeak-ng voice that narrates it.</param>
internal sealed record BookLanguage(string Code, int ReaderLanguage, string Name, string Voice)
{
    /// <summary>English, read by the American English voice.</summary>
    public static readonly BookLanguage English = new("en", 0, "English", "en-us");

    /// <summary>Swahili, read by the Swahili voice.</summary>
    public static readonly BookLanguage Swahili = new("sw", 1, "Swahili", "sw");

    /// <summary>Both reader languages, in the reader's order.</summary>
    public static readonly IReadOnlyList<BookLanguage> All = [English, Swahili];
}
