using Pageweaver.Robustness;

namespace Pageweaver.Tests.Robustness;

/// <summary>Long use in the suite: every sample book read through and back several times in one session; the live figures return to the same values each round.</summary>
public sealed class SoakTests : IDisposable
{
    private const int Rounds = 4;

    private static readonly string StreamingAssets = SampleLibrary.StreamingAssets;

    private static readonly Lazy<IReadOnlyList<SampleBook>> Library = new(() => global::Pageweaver.Robustness.SampleLibrary.Load(StreamingAssets));

    private readonly string work = Path.Combine(Path.GetTempPath(), "pageweaver-soak-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Titles()
    {
        var titles = new TheoryData<int>();
        for (int i = 0; i < Library.Value.Count; i++)
        {
            titles.Add(i);
        }

        return titles;
    }

    [Theory]
    [MemberData(nameof(Titles))]
    public void Reading_a_book_again_and_again_leaves_no_objects_tweens_calls_or_routines_behind(int title)
    {
        var soak = new LibrarySoak(StreamingAssets, work, Path.Combine(AppContext.BaseDirectory, "Resources"));

        var (samples, faults, taps) = soak.Run(Library.Value[title], Rounds);

        Assert.Empty(faults);
        Assert.Equal(Rounds, samples.Count);
        Assert.All(samples, s => Assert.Equal(samples[0], s));
        // Pictures that turn the page and the end page's home button end a round early, so a short book taps a few words a round.
        Assert.True(taps > Rounds * 5, $"Each round taps the book's words and graphics ({taps} taps).");
    }

    public void Dispose()
    {
        if (Directory.Exists(work))
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
