/*
 * Turns one story's texts and pictures into a packed bundle, a cover for each language and a text
 * report. Import reads the texts first, has Spreads pair each page with its picture, and lays the
 * pages of all languages out with one font before it writes anything. It then builds the bundle in
 * a temporary folder: pictures, one story document per language, font, index, and last the packing
 * into the output folder. What is lost or left out on the way is gathered in one ImportReport,
 * while a StoryImportException ends the story's import.
 */
using System.Text;
using Pageweaver.Forge.Content;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Packing;
using Pageweaver.Forge.PictureBooks;
using Pageweaver.Forge.Shelf;
using Pageweaver.Forge.Story;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Storage;
using Pageweaver.Story;
using Pageweaver.StoryDocument;
using SkiaSharp;

namespace Pageweaver.Forge.Storybook;

/// <summary>
/// Imports one story of the African Storybook's source format as one book in every language it comes in: the cover
/// from its first picture with the title drawn on it, a page per section with its picture beside or above its words,
/// a credits page (makers, licence, source), the end page, and the narration of each language by the synthetic voice
/// with word times. Written into an output folder laid out like StreamingAssets (AssetBundles/NAME, Covers/) with
/// the catalogue entry and the report under Entries/ and Reports/.
/// </summary>
internal static class StorybookImporter
{
    /// <summary>The folder of the output that holds each story's report.</summary>
    public const string ReportsFolder = "Reports";

    /// <summary>Imports the story into <paramref name="output"/>.</summary>
    /// <exception cref="StoryImportException">The story cannot come in at all: no text can be read, or the font is missing.</exception>
    /// <exception cref="ToolException">The synthesiser or the encoder is missing or failed.</exception>
    public static StoryImportResult Import(StorySource source, string output, StorybookImportOptions options)
    {
        // Both font files are looked for before any text is read, so a wrong path fails at once
        // and leaves nothing in the output folder.
        if (RegularFile.KindOf(options.Font) == FileKind.Missing)
            throw new StoryImportException($"the font {options.Font} is missing: install the Debian package fonts-sil-andika, or name a TrueType font with --font");
        if (RegularFile.KindOf(options.FontLicence) == FileKind.Missing)
            throw new StoryImportException($"the font licence {options.FontLicence} is missing: run the import from the repository's folder, or name it with --font-licence");
        var report = new ImportReport();
        var texts = new List<StoryText>();
        // The order of StorySources.Languages, not that of the source, decides which text is
        // texts[0], whose title stands in the report's heading and in the result.
        foreach (var (language, file) in source.Texts.OrderBy(text => StorySources.Languages.ToList().IndexOf(text.Key)))
        {
            // A text that cannot be read costs only its own language: the reason goes into the
            // report and the loop goes on. Exceptions of other types end the import.
            try
            {
                texts.Add(StoryTextReader.Read(language, File.ReadAllText(file)));
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                report.AddNotCarried($"{language}.md is left out: {ex.Message}.");
            }
        }
        // With no text left, the reasons gathered above become the exception's message, since no
        // report is written for a story that fails.
        if (texts.Count == 0)
            throw new StoryImportException(report.NotCarriedOver.Count > 0 ? string.Join(" ", report.NotCarriedOver).TrimEnd('.') : "it has no text");
        // A language counts as missing whether its file was absent or could not be read.
        foreach (var missing in StorySources.Languages.Where(language => texts.All(text => text.Language != language)))
            report.AddNotCarried($"the story has no {(missing == "en" ? "English" : "Kiswahili")} text ({missing}.md), so the book is in {string.Join(" and ", texts.Select(text => Named(text.Language)))} only.");
        // Different page counts do not stop the import. With 10 English and 9 Swahili pages, the
        // tenth picture after the cover's is asked for by the English text only.
        if (texts.Select(text => text.Pages.Count).Distinct().Count() > 1)
            report.AddNotCarried($"the languages have different numbers of pages ({string.Join(", ", texts.Select(text => $"{text.Language} {text.Pages.Count}"))}); each page shows the picture of its own number.");
        // The level is chosen once from all texts together, so every language's document gets the
        // same one; the second value is the wording for the report.
        var (level, said) = StoryLevel.Choose(options.Level, texts);

        FontAsset font;
        try
        {
            font = FontAsset.FromTrueType(LoadAssetFromJSON.MainFontName, RegularFile.ReadAllBytes(options.Font));
        }
        catch (InvalidDataException ex)
        {
            throw new StoryImportException($"the font {options.Font} is not a font the reader can draw with: its file {ex.Message.TrimEnd('.')}");
        }

        var pictures = new StoryPictures(source.Pictures);
        var layout = new PicturePageLayout(font);
        // ToList matters here: Spreads writes to the report as it runs and laidOut is walked
        // several times below, so a lazy query would repeat the report's lines and the layout
        // work.
        var laidOut = texts.Select(text => (Text: text, Pages: layout.Lay(Spreads(text, pictures, report), word => word))).ToList();
        // Gathers the pictures shown in any language, so a picture that only one language uses
        // does not count as unused.
        var shown = laidOut.SelectMany(book => book.Pages).Select(page => page.Picture?.Key).OfType<string>().ToHashSet(StringComparer.Ordinal);
        // Picture 1 is left out because it belongs to the cover, and so is a picture without a
        // readable shape. The range follows the longest text: 10 pages take pictures 02 to 11.
        foreach (var number in pictures.Numbers.Where(number => number > 1 && pictures.Shape(number, out _) is { } shape && !shown.Contains(shape.Key)))
            report.AddNotCarried($"the picture {Path.GetFileName(source.Pictures[number])} is on no page (the story has {texts.Max(text => text.Pages.Count)} pages: pictures 02 to {texts.Max(text => text.Pages.Count) + 1:D2} go with them).");

        var id = EpubImporter.IdOf("african-storybook/" + source.Name);
        // The bundle is put together in a folder of its own, so a failure before the packing
        // leaves no half-built bundle in the output.
        var work = Directory.CreateTempSubdirectory("forge-storybook-");
        try
        {
            var bundle = new BundleFolder(Path.Combine(work.FullName, source.Name));
            var writer = new StoryBookWriter(bundle, new OggEncoder(work.FullName));
            try
            {
                // The pictures of all languages are written in one call, before the loop below
                // writes any page with the same writer.
                writer.WritePictures(laidOut.SelectMany(book => book.Pages));
            }
            catch (InvalidDataException ex)
            {
                throw new StoryImportException($"a picture cannot be decoded: {ex.Message}");
            }
            var documents = new List<(int Level, int Language, string FileName)>();
            var covers = new List<(int Language, string Cover)>();
            // The same font file is opened a second time for SkiaSharp, which draws the cover's
            // title; the FontAsset above serves the page layout.
            using var face = SKTypeface.FromFile(options.Font) ?? throw new StoryImportException($"the font {options.Font} cannot be read by SkiaSharp");
            foreach (var (text, pages) in laidOut)
            {
                var language = text.Language == "sw" ? BookLanguage.Swahili : BookLanguage.English;
                // The credits are laid out apart from the story and joined to a new list. The
                // variable pages stays without them, so the counts in the report below cover story
                // pages only.
                var withCredits = pages.Concat(layout.Lay([new PictureSpread<string>(null, [.. text.Credits.Paragraphs(text.Language).Select(Words)])], word => word)).ToList();
                var story = new StoryBookJson
                {
                    id = id,
                    fontColor = "#000000",
                    textFontSize = layout.Size,
                    backgroundColor = "#FFF8E7",
                    arrowColor = "#000000",
                    fontFamily = "Andika",
                    language = language.Name,
                    pages = writer.WritePages(withCredits, language.Code, options.Voice ? new PageNarrator(language.Voice) : null),
                };
                // For a source named tale, code sw and level 2 this gives tale_SW_L2, which goes
                // into the catalogue entry; the bundle's document is the lower-case
                // tale_sw_l2.json.
                var fileName = $"{source.Name}_{language.Code.ToUpperInvariant()}_L{level}";
                var document = fileName.ToLowerInvariant() + ".json";
                bundle.AddFile(document, "text", $"stories/{document}", Encoding.UTF8.GetBytes(StoryDocumentWriter.Write(story)));
                documents.Add((level, language.ReaderLanguage, fileName));
                // The catalogue keeps this path relative to the output folder, with a forward
                // slash; only the path for writing is joined to the folder.
                var cover = $"Covers/{source.Name}_{language.Code}.png";
                var coverPath = Path.Combine(output, cover);
                Directory.CreateDirectory(Path.GetDirectoryName(coverPath)!);
                AtomicFile.WriteAllBytes(coverPath, pictures.Cover(text.Title, face));
                covers.Add((language.ReaderLanguage, cover));
                var pictured = pages.Count(page => page.Picture is not null);
                report.AddMade($"{language.Name}: \"{text.Title}\", {pages.Count} pages ({pictured} with their picture), credits on page {pages.Count + 1}, "
                    + (options.Voice ? $"read aloud by a synthetic voice ({language.Name}, espeak-ng \"{language.Voice}\") with each word lit as it is said" : "silent (imported with --no-voice)")
                    + $"; story document {document}.");
            }
            // The cover picture is the same for every language, so its absence is reported once,
            // after the loop.
            if (pictures.Shape(1, out var coverProblem) is null)
                report.AddNotCarried($"the cover shows the title alone: {coverProblem}.");
            bundle.AddFont(options.Font, options.FontLicence);
            // The index comes after the last document and the font, and before the packing; an
            // asset added later would miss one of the two steps.
            bundle.WriteIndex(source.Name);
            var bundlePath = Path.Combine(output, SampleLibrary.BundleFolder, source.Name);
            BundlePacker.PackTo(bundle.Folder, bundlePath);
            // The entry is only built here and handed back in the result; this method does not
            // write it to disk.
            var entry = new CatalogueEntry(source.Name, covers, documents);
            // This line has to be added before report.Text() is called below, or it would be
            // missing from the written report.
            report.AddMade($"the shelf lists it at {said}.");
            var reportPath = Path.Combine(output, ReportsFolder, source.Name + "-import-report.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(reportPath)!);
            AtomicFile.WriteAllText(reportPath, $"{source.Label}: \"{texts[0].Title}\"\n\n" + report.Text());
            return new StoryImportResult(source.Name, texts[0].Title, [.. texts.Select(text => text.Language)], level, bundlePath, entry, reportPath, report.NotCarriedOver);
        }
        finally
        {
            // Runs after success and failure alike, once the typeface declared inside the try
            // block has been disposed.
            work.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The text's pages as the layout takes them: page N (from 1) with picture N + 1 and its paragraphs' words. A page
    /// with neither words nor a picture is left out, and every page without its picture is said.
    /// </summary>
    public static List<PictureSpread<string>> Spreads(StoryText text, StoryPictures pictures, ImportReport report)
    {
        var spreads = new List<PictureSpread<string>>();
        // A page that is skipped does not shift the pictures of later pages, because numbers come
        // from the position in the text, not from the count of spreads.
        for (var p = 0; p < text.Pages.Count; p++)
        {
            // The index starts at 0 and picture 1 is the cover's, so p = 0 is page 1 with picture
            // 2. When no picture comes back, problem holds the reason used in the messages below.
            var picture = pictures.Shape(p + 2, out var problem);
            // A paragraph of spaces alone yields no words and is dropped, so a page made only of
            // such paragraphs counts as wordless.
            var paragraphs = text.Pages[p].Select(Words).Where(words => words.Count > 0).ToList();
            if (picture is null && paragraphs.Count == 0)
            {
                report.AddNotCarried($"{text.Language} page {p + 1} is left out: it has no words and {problem}.");
                continue;
            }
            if (picture is null)
                report.AddNotCarried($"{text.Language} page {p + 1} shows no picture: {problem}.");
            // Only a page with a picture gets here without words, since a page lacking both was
            // skipped above.
            if (paragraphs.Count == 0)
                report.AddLayout($"{text.Language} page {p + 1} has no words: it shows its picture alone.");
            spreads.Add(new PictureSpread<string>(picture, paragraphs));
        }
        return spreads;
    }

    /// <summary>
    /// Runs of spaces and spaces at the ends give no empty words, which PageChecker would report in
    /// a stanza. Only the space character splits: a tab stays inside its word.
    /// </summary>
    private static IReadOnlyList<string> Words(string paragraph) => paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static string Named(string language) => language == "sw" ? "Kiswahili" : "English";
}
