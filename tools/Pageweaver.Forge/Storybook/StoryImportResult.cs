using Pageweaver.Forge.Shelf;

namespace Pageweaver.Forge.Storybook;

/// <summary>One story imported: its bundle, covers, catalogue entry and report, written in the output folder.</summary>
/// <param name="Name">The bundle name.</param>
/// <param name="Title">The title in the first language it came in.</param>
/// <param name="Languages">The language codes it came in, such as "en", "sw".</param>
/// <param name="Level">The shelf level it is listed under.</param>
/// <param name="BundlePath">The packed bundle.</param>
/// <param name="Entry">The catalogue entry; its cover paths are relative to the output folder.</param>
/// <param name="ReportPath">The import report.</param>
/// <param name="Problems">The report's lines about things that did not come in as the source has them.</param>
internal sealed record StoryImportResult(string Name, string Title, IReadOnlyList<string> Languages, int Level, string BundlePath, CatalogueEntry Entry, string ReportPath, IReadOnlyList<string> Problems);
