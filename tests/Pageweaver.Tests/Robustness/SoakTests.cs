using Pageweaver.Robustness;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// Long use in the suite: every sample book read to its end page and back (read again, or turned back page by page)
/// several times in one session, and the whole library in turn in one session; the live figures, textures and audio
/// clips included, return to the same values each round.
/// </summary>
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
    public void Reading_a_book_again_and_again_leaves_nothing_behind(int title)
    {
        var result = Soak().Run([Library.Value[title]], Rounds);

        Assert.Empty(result.Faults);
        AssertEveryRoundReadTheWholeBookAndLeftTheSameFigures(result.Samples[0], result.Pages[0]);
        Assert.True(result.Samples[0][0].Textures > 0 && result.Samples[0][0].AudioClips > 0, $"The book's pictures and sounds are loaded ({result.Samples[0][0]}).");
    }

    [Fact]
    public void Reading_the_whole_library_in_turn_in_one_session_leaves_each_book_at_its_own_figures()
    {
        var result = Soak().Run(Library.Value, 2);

        Assert.Empty(result.Faults);
        for (int title = 0; title < Library.Value.Count; title++)
        {
            AssertEveryRoundReadTheWholeBookAndLeftTheSameFigures(result.Samples[title], result.Pages[title]);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(work))
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void AssertEveryRoundReadTheWholeBookAndLeftTheSameFigures(IReadOnlyList<LiveCounts> samples, IReadOnlyList<int> pages)
    {
        Assert.All(samples, s => Assert.Equal(samples[0], s));
        Assert.True(samples[0].Objects > 0, "Each sample is taken with the book open on its first page.");

        // Pictures that turn the page may skip pages, but every round follows the same way to the end page.
        Assert.All(pages, p => Assert.Equal(pages[0], p));
        Assert.True(pages[0] > 2, $"Each round reads to the end page ({pages[0]} pages shown).");
    }

    private LibrarySoak Soak() => new(StreamingAssets, work, Path.Combine(AppContext.BaseDirectory, "Resources"));
}
