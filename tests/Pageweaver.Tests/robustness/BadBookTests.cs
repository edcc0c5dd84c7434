/*
 * Turns seeds into damaged books with BookMutator and runs each through BookExercise, expecting a
 * pass and, for a book that shows no page, at least one error. A second test makes the same seeds
 * twice and compares the results, which is what lets a failing seed be replayed. The mutator is
 * shared by the whole class, while each test instance has its own work folder.
 */
using Pageweaver.Robustness;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// The seeded bad-book run of the suite: the sample library's books broken in every way the harness knows, each
/// opened, read page by page and tapped word by word; the long run (tools/Pageweaver.Robustness) covers more seeds.
/// </summary>
public sealed class BadBookTests : IDisposable
{
    /// <summary>
    /// With the 30 batches below, this covers seeds 0 to 239.
    /// </summary>
    private const int CasesPerBatch = 8;

    /// <summary>
    /// Lazy and static, so the sample library is loaded once although xUnit creates a new instance
    /// for each batch.
    /// </summary>
    private static readonly Lazy<BookMutator> Mutator = new(() => new BookMutator(global::Pageweaver.Robustness.SampleLibrary.Load(SampleLibrary.StreamingAssets)));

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
        // Batch 3, for example, runs seeds 24 to 31. ToList matters: without it, each assertion
        // below would run the exercises again.
        var results = Enumerable.Range(batch * CasesPerBatch, CasesPerBatch).Select(seed => exercise.Run(Mutator.Value.Make(seed))).ToList();

        Assert.Empty(results.Where(r => !r.Passed).Select(r => r.ToString()));
        Assert.All(results, r => Assert.True(r.Pages > 0 || r.Errors > 0, "A book that shows no page says why: " + r));
    }

    [Fact]
    public void A_seed_rebuilds_exactly_the_same_broken_book()
    {
        // Seeds 1000 to 1039 lie outside the batches' range. The second pass uses the same mutator
        // after it has made forty books, so state carried over from one book to the next would
        // show up as a difference.
        var seeds = Enumerable.Range(1000, 40).ToList();
        var first = seeds.Select(Mutator.Value.Make).ToList();
        var again = seeds.Select(Mutator.Value.Make).ToList();

        Assert.Equal(first.Select(b => b.Description), again.Select(b => b.Description));
        Assert.All(first.Zip(again), pair => Assert.Equal(pair.First.Zip, pair.Second.Zip));
        Assert.True(first.Select(b => b.Kind).Distinct().Count() > 10, "Forty seeds spread over the kinds of damage.");
    }

    public void Dispose()
    {
        // The seed test never runs an exercise, so the folder may not exist, and Directory.Delete
        // throws on a missing folder.
        if (Directory.Exists(work))
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
