namespace Pageweaver.Shelf;

/// <summary>The languages a child can read the shelf's books in; stored as a 32-bit integer in the catalogue and the preference store.</summary>
public enum ReaderLanguage
{
    /// <summary>English.</summary>
    English = 0,

    /// <summary>Swahili.</summary>
    Swahili = 1,

    /// <summary>The number of languages; never a language itself.</summary>
    Count = 2,
}
