using Pageweaver.Robustness;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// The seeded bad-book run of the suite: the sample library's books broken in every way the harness knows, each
/// opened, read page by page and tapped word by word; the long run (tools/Pageweaver.Robustness) covers more seeds.
/// </summary>
public sealed class BadBookTests : IDisposable
{
    private const int CasesPerBatch = 8;

    private static readonly Lazy<BookMutator> Mutator = new(() => new BookMutator(global::Pageweaver.Robustness.SampleLibrary.Load(SampleLibrary.StreamingAssets)));

    /// <summary>
    /// The mutator over the books the long run searched, the documents of levels 1 and 2: a seed picks a document by
    /// its place in the library, so the seeds it failed on break the same documents in the same way only there.
    /// </summary>
    private static readonly Lazy<BookMutator> LongRunMutator = new(() => new BookMutator(
        global::Pageweaver.Robustness.SampleLibrary.Load(SampleLibrary.StreamingAssets).Where(book => !book.FileName.EndsWith("_L3", StringComparison.Ordinal)).ToList()));

    private readonly string work = Path.Combine(Path.GetTempPath(), "pageweaver-badbook-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Batches()
    {
        var batches = new TheoryData<int>();
        for (int batch = 0; batch < 30; batch++)
        {
            batches.Add(batch);
        }

        return batches;
    }

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_broken_book_never_crashes_or_freezes_the_reader(int batch)
    {
        var exercise = new BookExercise(work, Path.Combine(AppContext.BaseDirectory, "Resources"));
        var results = Enumerable.Range(batch * CasesPerBatch, CasesPerBatch).Select(seed => exercise.Run(Mutator.Value.Make(seed))).ToList();

        Assert.Empty(results.Where(r => !r.Passed).Select(r => r.ToString()));
        Assert.All(results, r => Assert.True(r.Pages > 0 || r.Errors > 0, "A book that shows no page says why: " + r));
    }

    /// <summary>
    /// Seeds that break a book as the long run's failing cases did, each fault fixed since: null Params, garbled fonts
    /// that ended the process, a null label. The font seeds are found again whenever the library is regenerated, as a
    /// seed's file pick follows the bundle's list of files.
    /// </summary>
    [Theory]
    [InlineData(5212)]
    [InlineData(21404)]
    [InlineData(23517)]
    [InlineData(3561)]
    [InlineData(8438)]
    [InlineData(32245)]
    public void A_seed_the_long_run_failed_on_now_copes(int seed)
    {
        var result = new BookExercise(work, Path.Combine(AppContext.BaseDirectory, "Resources")).Run(LongRunMutator.Value.Make(seed));

        Assert.True(result.Passed, result.ToString());
        Assert.True(result.Pages > 1 && result.Responded, result.ToString());
    }

    [Fact]
    public void A_garbled_font_is_refused_by_the_bundle_with_its_reason_and_the_book_still_reads()
    {
        // Made by hand rather than from a seed: which file a seed garbles depends on the library's list of files.
        var book = GarbledFont("mycolours", "MyColours_SW_L2");

        var result = new BookExercise(work, Path.Combine(AppContext.BaseDirectory, "Resources")).Run(book);

        Assert.Contains(result.FirstErrors, e => e.StartsWith("Asset bundle \"mycolours\": the font \"", StringComparison.Ordinal) && e.Contains("is refused: its file \"fonts/Andika-Regular.ttf\" is a broken TrueType font: ", StringComparison.Ordinal));
        Assert.True(result.Taps > 10, result.ToString());
    }

    [Fact]
    public void A_seed_rebuilds_exactly_the_same_broken_book()
    {
        var seeds = Enumerable.Range(1000, 40).ToList();
        var first = seeds.Select(Mutator.Value.Make).ToList();
        var again = seeds.Select(Mutator.Value.Make).ToList();

        Assert.Equal(first.Select(b => b.Description), again.Select(b => b.Description));
        Assert.All(first.Zip(again), pair => Assert.Equal(pair.First.Zip, pair.Second.Zip));
        Assert.True(first.Select(b => b.Kind).Distinct().Count() > 10, "Forty seeds spread over the kinds of damage.");
    }

    public void Dispose()
    {
        if (Directory.Exists(work))
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The book with every few bytes of its font overwritten after the font's header, as the harness garbles an asset.</summary>
    private static MutatedBook GarbledFont(string bundleName, string fileName)
    {
        var book = global::Pageweaver.Robustness.SampleLibrary.Load(SampleLibrary.StreamingAssets).First(b => b.BundleName == bundleName && b.FileName == fileName);
        var random = new Random(16890);
        using var zip = new MemoryStream();
        using (var archive = new System.IO.Compression.ZipArchive(zip, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in book.Files)
            {
                var content = (byte[])bytes.Clone();
                if (name == "fonts/Andika-Regular.ttf")
                {
                    for (int i = 16; i < content.Length; i += 1 + random.Next(64))
                    {
                        content[i] = (byte)random.Next(256);
                    }
                }

                using var entry = archive.CreateEntry(name).Open();
                entry.Write(content);
            }
        }

        return new MutatedBook(0, MutationKind.CorruptAsset, $"{bundleName}/{fileName}: garbled fonts/Andika-Regular.ttf after its header", bundleName, fileName, zip.ToArray());
    }
}
