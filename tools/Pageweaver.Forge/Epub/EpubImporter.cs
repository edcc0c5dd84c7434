using System.Globalization;
using System.Text;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Content;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Packing;
using Pageweaver.Forge.PictureBooks;
using Pageweaver.Forge.Shelf;
using Pageweaver.Forge.Story;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Storage;
using Pageweaver.Scenes;
using Pageweaver.Story;
using Pageweaver.StoryDocument;
using SkiaSharp;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// Imports an EPUB 3 publication with media overlays as a Pageweaver book: its bundle, cover, catalogue entry
/// and report, all written into one output folder laid out like StreamingAssets (AssetBundles/NAME, Covers/).
/// </summary>
internal static class EpubImporter
{
    /// <summary>The catalogue entry's file in the output folder.</summary>
    public const string EntryFile = "catalogue-entry.json";

    /// <summary>The report's file in the output folder.</summary>
    public const string ReportFile = "import-report.txt";

    /// <summary>Reads the EPUB (a .epub file or an expanded folder) and writes the book into the output folder.</summary>
    /// <exception cref="EpubException">The EPUB cannot be imported at all, or an option is wrong.</exception>
    /// <exception cref="ToolException">oggenc is missing or failed.</exception>
    public static EpubImportResult Import(string epub, string output, EpubImportOptions options, Progress progress)
    {
        if (RegularFile.KindOf(options.Font) == FileKind.Missing)
            throw new EpubException($"The font {options.Font} is missing: install the Debian package fonts-sil-andika, or name a TrueType font with --font.");
        if (RegularFile.KindOf(options.FontLicence) == FileKind.Missing)
            throw new EpubException($"The font licence {options.FontLicence} is missing: run the import from the repository's folder, or name it with --font-licence.");
        var name = options.Name ?? NameOf(epub);
        if (name.Length == 0 || !name.All(ch => char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch)))
            throw new EpubException($"The bundle name \"{name}\" must be lower-case letters and digits: choose one with --name.");
        var shelfLevels = ShelfResources.Levels.Select(level => level.Level).ToList();
        if (options.Levels.Where(level => !shelfLevels.Contains(level)).Select(level => (int?)level).FirstOrDefault() is { } outside)
            throw new EpubException($"--level {outside} is not a level of the shelf, which has the levels {string.Join(", ", shelfLevels)}.");
        FontAsset font;
        try
        {
            font = FontAsset.FromTrueType(LoadAssetFromJSON.MainFontName, RegularFile.ReadAllBytes(options.Font));
        }
        catch (InvalidDataException ex)
        {
            throw new EpubException($"--font {options.Font} is not a font the reader can draw with: its file {ex.Message.TrimEnd('.')}.");
        }

        var report = new ImportReport();
        using var container = EpubContainer.Open(epub, report);
        var package = PackageReader.Read(container, report);
        progress.Step($"{container.Name}: \"{package.Title}\", {package.Spine.Count} documents in the spine");
        var reader = new EpubReader(container, package, report);
        var needed = reader.NeededAudio();
        using var audio = new AudioLibrary(container, needed, options.AudioStandIns, report);
        var voice = options.Voice && needed.Count == 0 ? SyntheticVoice(package.Language, report) : null;
        var sources = reader.Read(audio, spoken: voice is not null);
        if (sources.Count == 0)
            throw new EpubException($"{container.Name} has nothing to import: no page of it is narrated by a media overlay or has a picture.\n{report.Text()}");

        var language = package.Language.StartsWith("sw", StringComparison.OrdinalIgnoreCase) ? BookLanguage.Swahili : BookLanguage.English;
        var languageName = LanguageName(package.Language);
        if (!package.Language.StartsWith("sw", StringComparison.OrdinalIgnoreCase) && !package.Language.StartsWith("en", StringComparison.OrdinalIgnoreCase))
            report.AddProblem($"The book is in {languageName} (\"{package.Language}\"), a language the shelf does not offer (it has English and Kiswahili), so it goes on the shelf's English side.");
        var fileName = $"{name}_{language.Code.ToUpperInvariant()}";
        var work = Directory.CreateTempSubdirectory("forge-epub-");
        try
        {
            var bundle = new BundleFolder(Path.Combine(work.FullName, name));
            var writer = new EpubBookWriter(bundle, audio, new OggEncoder(work.FullName), report, voice);
            var layout = new PicturePageLayout(font);
            var shapes = new PictureShapes(container, report);
            var plans = new List<PagePlan>();
            foreach (var source in sources)
                plans.AddRange(Paginate(source, layout, shapes.Of, report));
            var firstCredits = plans.Count;
            if (CreditsPage(package, reader.Credits) is { } credits)
                plans.AddRange(Paginate(credits, layout, shapes.Of, report));
            var creditsPage = plans.Count > firstCredits ? firstCredits : (int?)null;
            CharacterNotes.Add(font, plans, report);
            progress.Step($"{container.Name}: writing {plans.Count} pages and their narration");
            var story = new StoryBookJson
            {
                id = options.Id ?? IdOf(package.Identifier),
                fontColor = "#000000",
                textFontSize = layout.Size,
                backgroundColor = "#FFF8E7",
                arrowColor = "#000000",
                fontFamily = "Andika",
                language = language.Code == "en" && package.Language.StartsWith("en", StringComparison.OrdinalIgnoreCase) || language.Code == "sw" ? language.Name : languageName,
                pages = writer.WritePages(plans, container),
            };
            var document = fileName.ToLowerInvariant() + ".json";
            bundle.AddFile(document, "text", $"stories/{document}", Encoding.UTF8.GetBytes(StoryDocumentWriter.Write(story)));
            bundle.AddFont(options.Font, options.FontLicence);
            bundle.WriteIndex(name);

            var bundlePath = Path.Combine(output, SampleLibrary.BundleFolder, name);
            BundlePacker.PackTo(bundle.Folder, bundlePath);
            var cover = $"Covers/{name}_{language.Code}.png";
            var coverPath = Path.Combine(output, cover);
            Directory.CreateDirectory(Path.GetDirectoryName(coverPath)!);
            AtomicFile.WriteAllBytes(coverPath, Cover(container, package.CoverImage ?? reader.FirstPicture, package.Title, options.Font, report));
            var entry = new CatalogueEntry(name, [(language.ReaderLanguage, cover)], [.. options.Levels.Select(level => (level, language.ReaderLanguage, fileName))]);
            var entryPath = Path.Combine(output, EntryFile);
            AtomicFile.WriteAllText(entryPath, CatalogueWriter.Text(entry.ToJson()));

            report.AddMade($"the book \"{package.Title}\" ({story.language}, id {story.id}): bundle {Path.Combine(SampleLibrary.BundleFolder, name)} with the story document {document}, "
                + $"{plans.Count} pages and the end page, listed under level{(options.Levels.Count == 1 ? "" : "s")} {string.Join(", ", options.Levels)}.");
            var silent = writer.SoundedPages == 0 && options.Voice;
            Summarise(report, plans, writer.SoundedPages, needed.Count > 0, voice, options.Voice, package.Language, creditsPage);
            var reportPath = Path.Combine(output, ReportFile);
            AtomicFile.WriteAllText(reportPath, report.Text());
            return new EpubImportResult(name, bundlePath, coverPath, entryPath, reportPath, entry, story, report, [.. Enumerable.Range(0, plans.Count).Where(p => plans[p].Source == CreditsSource)], silent);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The report's first lines, what a child will get: the pages and how many show a picture, and how they sound (the
    /// book's recording, the synthetic voice in its language, or silent and why).
    /// </summary>
    private static void Summarise(ImportReport report, IReadOnlyList<PagePlan> plans, int sounded, bool recorded, PageNarrator? voice, bool voiceAsked, string language, int? creditsPage)
    {
        var story = plans.Where(plan => plan.Source != CreditsSource).ToList();
        var pictured = story.Count(plan => plan.Picture is not null);
        var pages = $"{story.Count} page{(story.Count == 1 ? "" : "s")}" + (pictured == 0 ? "" : pictured == story.Count ? " with pictures" : $", {pictured} with pictures");
        var name = LanguageName(language);
        string sound;
        if (sounded == 0)
            sound = !voiceAsked && !recorded ? "silent, as asked (--no-voice): the words show and answer taps, with no sound"
                : recorded ? "silent: the book's recording could not be read (see the problems below), so no word sounds"
                : $"silent: no recording and no voice for {name}";
        else if (voice is not null)
            sound = $"read aloud by a synthetic voice ({name})";
        else
            sound = sounded >= story.Count(plan => plan.Lines.Count > 0 || plan.Wordless.Count > 0)
                ? "read aloud by the book's own recording"
                : $"read aloud by the book's own recording on {sounded} of its pages (the others are silent: see the problems below)";
        var credits = creditsPage is { } at ? $", credits on page {at + 1}" + (voice is null && recorded && sounded > 0 ? " (shown, not read: the voice reads only books without a recording)" : "") : ", no credits (the book names no maker)";
        report.AddSummary($"{pages}, {sound}{credits}.");
    }

    /// <summary>Where the credits page's text comes from, in the report.</summary>
    public const string CreditsSource = "the credits";

    /// <summary>
    /// The credits page: the makers the metadata names with their roles, the publisher and the rights, then the book's
    /// own credits text where it says more; null when the book names no maker.
    /// </summary>
    private static SourcePage? CreditsPage(EpubPackage package, IReadOnlyList<IReadOnlyList<string>> bookCredits)
    {
        var lines = package.Credits.Select(credit => credit.Role.Length == 0 ? credit.Name : $"{credit.Role} {credit.Name}").ToList();
        static string Plain(string text) => new([.. text.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant)]);
        var known = lines.Select(Plain).Append(Plain(package.Title)).ToHashSet(StringComparer.Ordinal);
        lines.AddRange(bookCredits.Select(block => string.Join(' ', block)).Where(line => known.Add(Plain(line))));
        if (lines.Count == 0)
            return null;
        IReadOnlyList<OverlayWord> Words(string line) => [.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(word => new OverlayWord(word, null, 0, 0))];
        return new SourcePage(CreditsSource, [new SourceSpread(null, [.. lines.Select(Words)])]);
    }

    /// <summary>A language tag's English name ("Bengali" for "bn"), or the tag itself when it is not one the system knows.</summary>
    public static string LanguageName(string tag)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(tag.Trim());
            while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture)
                culture = culture.Parent;
            return culture.EnglishName.StartsWith("Unknown", StringComparison.Ordinal) || culture.ThreeLetterISOLanguageName.Length == 0 ? tag : culture.EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return tag;
        }
    }

    /// <summary>
    /// The synthesiser's voice for a book with no recorded audio, in the book's language: its full tag ("en-gb"), else
    /// its language ("fr"), English in the American voice; null, noted in the report, when espeak-ng has neither.
    /// </summary>
    /// <exception cref="ToolException">libespeak-ng or its voice data is missing.</exception>
    public static PageNarrator? SyntheticVoice(string language, ImportReport report)
    {
        var tag = language.Trim().ToLowerInvariant();
        var primary = tag.Split('-')[0];
        string[] candidates = primary == "en" && tag == "en" ? [BookLanguage.English.Voice] : [tag, primary];
        foreach (var name in candidates.Where(name => name.Length > 0 && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-')))
        {
            bool has;
            try
            {
                has = EspeakSynthesiser.HasVoice(name);
            }
            catch (ToolException ex)
            {
                throw new ToolException($"The book has no recorded audio, so it would be read by espeak-ng: {ex.Message} Or import it mute with --no-voice.");
            }
            if (has)
            {
                report.AddMade($"the narration: the book has no recorded audio, so a synthetic voice reads it (espeak-ng, voice \"{name}\", "
                    + $"{EspeakSynthesiser.Rate} words a minute), with the synthesiser's own word times; --no-voice imports it mute.");
                return new PageNarrator(name);
            }
        }
        report.AddProblem($"No sound: the book has no recording and the synthetic voice (espeak-ng) has no voice for {LanguageName(language)} (\"{language}\"), so the book is imported silent.");
        return null;
    }

    /// <summary>The bundle name made from the EPUB's file or folder name: its lower-case letters and digits.</summary>
    public static string NameOf(string epub)
    {
        // The full path gives "." a real folder name, and trimming the last separator matters
        // because GetFileName returns nothing for a path that ends in one.
        var stem = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(epub)));
        if (stem.EndsWith(".epub", StringComparison.OrdinalIgnoreCase))
            stem = stem[..^5];
        // "The Moon-2.epub" becomes "themoon2". A name with no ASCII letters or digits becomes
        // empty, which Import refuses with a request for --name.
        return new string(stem.ToLowerInvariant().Where(ch => char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch)).ToArray());
    }

    /// <summary>
    /// The pages of one document: each of its pictures with the text that goes with it, laid out by the picture-page
    /// layout (a picture that cannot be read leaves its text on a page of its own); words too wide for a line are cut.
    /// </summary>
    public static IReadOnlyList<PagePlan> Paginate(SourcePage source, PicturePageLayout layout, Func<string, PictureShape?> picture, ImportReport report)
    {
        var plans = new List<PagePlan>();
        for (var s = 0; s < source.Spreads.Count; s++)
        {
            var spread = source.Spreads[s];
            var groups = spread.Groups.Select(group => (IReadOnlyList<OverlayWord>)[.. group.SelectMany(word => Cut(word, layout, source.Path, report))]).ToList();
            var shape = spread.Picture is { } path ? picture(path) : null;
            var pages = layout.LaySpread(s, new PictureSpread<OverlayWord>(shape, groups), word => word.Text);
            if (pages.Count == 0 && spread.Picture is { } unshown)
                report.AddNotCarried($"{source.Path}: a page of it is left out: its picture {unshown} cannot be shown and it has no words.");
            var midSentence = pages.Zip(pages.Skip(1)).Count(pair => pair.First.Lines.Count > 0 && pair.Second.Lines.Count > 0
                && pair.First.Lines[^1].Paragraph == pair.Second.Lines[0].Paragraph && !SentenceEnds.Ends(pair.First.Lines[^1].Words[^1].Text));
            if (pages.Count > 1)
                report.AddLayout($"{source.Path}: the text {(shape is null ? "" : $"with the picture {shape.Key} ")}goes on over {pages.Count} pages, split between sentences"
                    + (midSentence > 0 ? $" ({midSentence} sentence{(midSentence == 1 ? "" : "s")} too long for one page split between lines)" : "") + ".");
            plans.AddRange(pages.Select((page, p) => new PagePlan(source.Path, page, WordlessOn(spread, pages, p))));
        }
        return plans;
    }

    /// <summary>
    /// The wordless stretches of a spread that page <paramref name="p"/> plays, placed before its words: each goes with the
    /// first page that holds its following text element, or with the spread's last page when no text follows it.
    /// </summary>
    private static IReadOnlyList<(int BeforeWord, OverlayWord Stretch)> WordlessOn(SourceSpread spread, IReadOnlyList<LaidOutPage<OverlayWord>> pages, int p)
    {
        var placed = new List<(int, OverlayWord)>();
        foreach (var (group, stretch) in spread.Wordless)
        {
            var home = pages.Select((page, index) => (page, index)).FirstOrDefault(x => x.page.Lines.Any(line => line.Paragraph >= group));
            var index = home.page is null ? pages.Count - 1 : home.index;
            if (index != p)
                continue;
            var before = pages[p].Lines.TakeWhile(line => line.Paragraph < group).Sum(line => line.Words.Count);
            placed.Add((before, stretch));
        }
        return placed;
    }

    /// <summary>A word cut into phrases where its script breaks without spaces, and into pieces that fit a line, its stretch of the recording shared between them by their length.</summary>
    private static IReadOnlyList<OverlayWord> Cut(OverlayWord word, PicturePageLayout layout, string path, ImportReport report)
    {
        var phrases = Phrases.Of(word.Text);
        var pieces = phrases.SelectMany(phrase => layout.Pieces(phrase, PicturePageLayout.Right - PicturePageLayout.Left)).ToList();
        if (pieces.Count == 1)
            return [word];
        if (pieces.Count == phrases.Count)
            return NarratedText.Spread(pieces, word.Audio, word.Begin, word.End);
        report.AddLayout($"{path}: a word of {word.Text.Length} characters (\"{Excerpt(word.Text)}\") is wider than a line, so it is cut over {pieces.Count} lines.");
        return NarratedText.Spread(pieces, word.Audio, word.Begin, word.End);
    }

    /// <summary>The start of a text for the report: at most 40 characters.</summary>
    public static string Excerpt(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>A book id for analytics made from the package's unique identifier, the same every time (1000 to 999999).</summary>
    public static int IdOf(string identifier)
    {
        // This is the 32-bit FNV-1a hash, taken over UTF-16 characters. String.GetHashCode would
        // not do, as it differs between runs, and changing the constants would give books new ids
        // when they are imported again. The remainder is 0 to 998999, hence the documented range;
        // two identifiers can still share an id.
        var hash = 2166136261u;
        foreach (var ch in identifier)
            hash = unchecked((hash ^ ch) * 16777619u);
        return 1000 + (int)(hash % 999000u);
    }

    private static byte[] Cover(EpubContainer container, string? picture, string title, string font, ImportReport report)
    {
        if (picture is not null)
        {
            if (container.Read(picture, out var problem) is { } data)
            {
                try
                {
                    var png = PictureConverter.ToPng(data).Png;
                    report.AddMade($"the cover, from the book's picture {picture}.");
                    return PictureConverter.Fitted(png, CoverPainter.Width, CoverPainter.Height, Palette.Paper);
                }
                catch (InvalidDataException ex)
                {
                    report.AddNotCarried($"{picture} {ex.Message}: the cover is drawn with the title instead.");
                }
            }
            else
                report.AddNotCarried($"{problem}: the cover is drawn with the title instead.");
        }
        using var bookFace = SKTypeface.FromFile(font) ?? throw new EpubException($"{font} is not a font SkiaSharp can read.");
        using var otherFace = TitleFace(bookFace, title);
        var face = otherFace ?? bookFace;
        report.AddMade($"the cover, drawn with the title in large white letters on a colour of its own (the book has no picture{(picture is null ? "" : " that can be read")}).");
        return PngRenderer.Render(TitleCover.Paint("cover", face, title, TitleCover.ColourOf(title)));
    }

    // A title in a script the book's font lacks (Chinese, Japanese, Bengali) is drawn in the fallback font the reader
    // draws its first such character in, so the cover shows the title rather than empty boxes; null when the book's font
    // has it all or no fallback font has that character.
    private static SKTypeface? TitleFace(SKTypeface bookFace, string title)
    {
        foreach (var rune in title.EnumerateRunes())
        {
            if (!Rune.IsWhiteSpace(rune) && !bookFace.ContainsGlyph(rune.Value))
            {
                if (FallbackFont.For(rune.Value) is not { } fallback)
                    return null;
                using var data = SKData.CreateCopy(fallback.Data.Span);
                return SKTypeface.FromData(data);
            }
        }
        return null;
    }
}
