using Pageweaver.Robustness;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// The seeded damaged-catalogue run of the suite: the sample catalogue broken in every way the harness knows, the
/// shelf started on it, paged, a cover tapped, back to the shelf and a cover tapped again; the app copes each time and
/// says each problem once. The long run (robustness --catalogue-cases N) covers more seeds.
/// </summary>
public sealed class DamagedCatalogueTests : IDisposable
{
    private const int CasesPerBatch = 10;

    private static readonly Lazy<CatalogueMutator> Mutator = new(() => new CatalogueMutator(File.ReadAllBytes(Path.Combine(SampleLibrary.StreamingAssets, "catalogue.json"))));

    private readonly string work = Path.Combine(Path.GetTempPath(), "pageweaver-catalogue-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Batches()
    {
        var batches = new TheoryData<int>();
        for (int batch = 0; batch < 12; batch++)
        {
            batches.Add(batch);
        }

        return batches;
    }

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_damaged_catalogue_never_stops_the_shelf(int batch)
    {
        var shelf = new ShelfExercise(SampleLibrary.StreamingAssets, work, Path.Combine(AppContext.BaseDirectory, "Resources"));

        var results = Enumerable.Range(batch * CasesPerBatch, CasesPerBatch).Select(seed => shelf.Run(Mutator.Value.Make(seed))).ToList();

        Assert.Empty(results.Where(r => !r.Passed).Select(r => r.ToString()));
        Assert.All(results.Where(r => r.Books == 0), r => Assert.True(r.Errors > 0, "An empty shelf says why: " + r));
    }

    [Fact]
    public void A_catalogue_seed_rebuilds_the_same_damage_and_the_seeds_spread_over_every_kind()
    {
        var seeds = Enumerable.Range(0, 60).ToList();
        var first = seeds.Select(Mutator.Value.Make).ToList();

        Assert.Equal(first.Select(c => c.Text), seeds.Select(Mutator.Value.Make).Select(c => c.Text));
        Assert.Contains(first, c => c.Text is null);
        Assert.All(
            new[] { "cut to", "bytes overwritten", "replaced by", "removed", "a bundle named", "a cover named", "books repeated", "nested", "the whole file" },
            damage => Assert.Contains(first, c => c.Description.Contains(damage, StringComparison.Ordinal)));
    }

    public void Dispose()
    {
        if (Directory.Exists(work))
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
