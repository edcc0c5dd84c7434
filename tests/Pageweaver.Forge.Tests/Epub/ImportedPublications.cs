using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>The outside test publications, each zipped into an .epub and imported once for all the tests of a class.</summary>
public sealed class ImportedPublications : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Dictionary<string, EpubImportResult> imported = [];

    /// <summary>The word-level book read with the fixed-layout book's recording standing in for its missing audio.</summary>
    public const string WordLevel = "mol-timing-synchronization";

    /// <summary>The same book without a stand-in.</summary>
    public const string WordLevelWithoutAudio = "mol-timing-synchronization (no audio)";

    public const string FixedLayout = "mol-timing-synchronization_fxl";

    public const string TwoChapters = "mol-navigation";

    /// <summary>Each publication's overlays in spine order, as the test reads its clip times.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Overlays = new Dictionary<string, string[]>
    {
        [WordLevel] = ["EPUB/mo/mobydick.smil"],
        [WordLevelWithoutAudio] = ["EPUB/mo/mobydick.smil"],
        [FixedLayout] = ["EPUB/mo/mobydick.smil"],
        [TwoChapters] = ["EPUB/mo/ch1.smil", "EPUB/mo/ch2.smil"],
    };

    /// <summary>The length in milliseconds of the recording the publication is read with, where it is shorter than its overlay claims (the word-level book's stand-in); int.MaxValue for the others.</summary>
    public static int RecordingLength(string publication)
    {
        if (publication != WordLevel)
            return int.MaxValue;
        using var audio = AudioDecoder.Decode(File.ReadAllBytes(StandIn), AudioDecoder.WholeFile, Path.GetTempPath());
        return audio.Milliseconds;
    }

    private static string StandIn => Path.Combine(Source(FixedLayout), "EPUB", "audio", "mobydick.mp3");

    public static TheoryData<string> All() => [WordLevel, WordLevelWithoutAudio, FixedLayout, TwoChapters];

    /// <summary>The outside picture books, by file name.</summary>
    public static TheoryData<string> PictureBooks() =>
    [
        "a-house-for-mouse_en.epub", "a-tiny-seed_en.epub", "a-tiny-seed_xh.epub", "come-back-cat_en.epub",
        "little-ants-big-plan_en.epub", "sizwes-smile_en.epub", "sleepy-mr-sloth_en.epub",
    ];

    /// <summary>The publication's expanded folder among the outside test data.</summary>
    public static string Source(string publication) => Path.Combine(EpubFiles.ExternalFolder!, publication.Split(' ')[0]);

    /// <summary>The import of a publication (skipping the test when the outside data is absent).</summary>
    internal EpubImportResult Get(string publication)
    {
        var pictureBook = publication.EndsWith(".epub", StringComparison.Ordinal);
        Skip.If(pictureBook ? EpubFiles.PictureBookFolder is null : EpubFiles.ExternalFolder is null, pictureBook ? EpubFiles.PictureBookSkipReason : EpubFiles.SkipReason);
        if (imported.TryGetValue(publication, out var result))
            return result;
        var epub = pictureBook ? Path.Combine(EpubFiles.PictureBookFolder!, publication) : Path.Combine(folder.Path, $"{imported.Count}.epub");
        if (!pictureBook)
            EpubFiles.Zip(Source(publication), epub);
        var options = publication == WordLevel
            ? EpubFiles.Options with
            {
                AudioStandIns = new Dictionary<string, string> { ["EPUB/audio/mobydick.mp4"] = StandIn },
            }
            : EpubFiles.Options;
        result = EpubImporter.Import(epub, Path.Combine(folder.Path, $"out{imported.Count}"), options with { Name = $"book{imported.Count}" }, new Progress(TextWriter.Null));
        imported[publication] = result;
        return result;
    }

    public void Dispose() => folder.Dispose();
}
