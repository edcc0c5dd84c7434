using Pageweaver.Forge.Generation;

namespace Pageweaver.Forge.Epub;

/// <summary>The choices of an EPUB import; every one has a default.</summary>
internal sealed record EpubImportOptions
{
    /// <summary>The bundle's name (lower-case letters and digits); null: made from the EPUB's file name.</summary>
    public string? Name { get; init; }

    /// <summary>The book's identifier in the reader's analytics; null: made from the package's unique identifier.</summary>
    public int? Id { get; init; }

    /// <summary>The shelf's reading levels the book is listed under.</summary>
    public IReadOnlyList<int> Levels { get; init; } = [1];

    /// <summary>The TrueType font that becomes the bundle's "MainFont".</summary>
    public string Font { get; init; } = SampleLibrary.DebianAndika;

    /// <summary>The font's licence, carried in the bundle beside it.</summary>
    public string FontLicence { get; init; } = Path.Combine("content", "fonts", "Andika-OFL.txt");

    /// <summary>True: a book without recorded audio is read by the synthesiser in its language; false: it is imported mute.</summary>
    public bool Voice { get; init; } = true;

    /// <summary>Local audio files read in place of audio files of the EPUB (missing or undecodable ones), by their path in the EPUB.</summary>
    public IReadOnlyDictionary<string, string> AudioStandIns { get; init; } = new Dictionary<string, string>();
}
