using Pageweaver.Forge.Shelf;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Epub;

/// <summary>What an EPUB import wrote into its output folder.</summary>
/// <param name="BundleName">The bundle's name.</param>
/// <param name="BundlePath">The packed bundle: OUTPUT/AssetBundles/NAME.</param>
/// <param name="CoverPath">The cover image: OUTPUT/Covers/NAME_LANGUAGE.png.</param>
/// <param name="EntryPath">The catalogue entry: OUTPUT/catalogue-entry.json.</param>
/// <param name="ReportPath">The report: OUTPUT/import-report.txt.</param>
/// <param name="Entry">The catalogue entry.</param>
/// <param name="Story">The story document's records.</param>
/// <param name="Report">The report.</param>
/// <param name="CreditPages">The numbers of the credits pages (from 0), before the end page.</param>
/// <param name="Silent">True when no page of the book makes a sound although it was not asked to be mute (the command then ends with exit code 3).</param>
internal sealed record EpubImportResult(
    string BundleName,
    string BundlePath,
    string CoverPath,
    string EntryPath,
    string ReportPath,
    CatalogueEntry Entry,
    StoryBookJson Story,
    ImportReport Report,
    IReadOnlyList<int> CreditPages,
    bool Silent);
