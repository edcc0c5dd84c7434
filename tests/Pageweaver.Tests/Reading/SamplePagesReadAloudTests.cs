using System.Text.Json;
using Pageweaver.Reading;
using Pageweaver.Robustness;

namespace Pageweaver.Tests.Reading;

/// <summary>
/// Every English book of the sample library read aloud by the stand-in voice (see <see cref="ReadAloudRun"/>): each
/// page with a word left out, a word repeated and a long pause before its last word. The recogniser's share of words
/// followed is a figure of bench/README.md; here a run must hold what the reading mode promises whatever it hears.
/// </summary>
public sealed class SamplePagesReadAloudTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-reading-" + Guid.NewGuid().ToString("N"));

    public SamplePagesReadAloudTests() => Directory.CreateDirectory(folder);

    public static TheoryData<string, string> EnglishBooks()
    {
        var books = new TheoryData<string, string>();
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(SampleLibrary.StreamingAssets, "catalogue.json")));
        foreach (var entry in catalogue.RootElement.EnumerateArray())
        {
            foreach (var title in entry.GetProperty("BookTitleTranslations").EnumerateArray().Where(t => t.GetProperty("BookLanguage").GetInt32() == 0))
            {
                books.Add(entry.GetProperty("BookAssetBundleName").GetString()!, title.GetProperty("BookFileName").GetString()!);
            }
        }

        return books;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [MemberData(nameof(EnglishBooks))]
    public void Every_page_read_aloud_is_followed(string bundle, string fileName)
    {
        var run = ReadAloudRun.Read(SampleLibrary.StreamingAssets, bundle, fileName, folder);
        string summary = string.Join(" | ", run.Outcomes.Select(o => string.Concat(o.Select(w => ".ROS"[(int)w]))));
        Assert.NotEmpty(run.Readings);

        for (int page = 0; page < run.Readings.Count; page++)
        {
            var reading = run.Readings[page];
            var outcomes = run.Outcomes[page];
            Assert.Equal(reading.Words.Count, outcomes.Count);

            // The long pause before the last word is a stall: the book offers the word expected then.
            if (reading.StalledAt >= 0)
            {
                Assert.True(outcomes.Contains(WordOutcome.Offered), $"page {page}: no word offered in the pause: {summary}");
            }

            // A word left out stays unlit, short ones ("the", "up") between two words read too.
            foreach (int leftOut in reading.LeftOut)
            {
                Assert.True(outcomes[leftOut] != WordOutcome.Read, $"page {page}: the left-out word \"{reading.Words[leftOut]}\" was taken as read: {summary}");
            }

            // One recogniser hears every page, each with its own words: on none does it stop hearing the reader.
            Assert.True(outcomes.Contains(WordOutcome.Read), $"page {page}: no word read was heard: {summary}");

            // Whatever was heard, the words come to their outcomes in page order: none is left behind a later one.
            int reached = outcomes.ToList().FindLastIndex(o => o != WordOutcome.Waiting);
            Assert.DoesNotContain(WordOutcome.Waiting, outcomes.Take(reached + 1));
        }

        // Every page's word events add up to its "Reading_Page" totals, sent with that page's number.
        var pageEvents = run.Events.Where(e => e.Name == "Reading_Page").ToList();
        Assert.Equal(Enumerable.Range(0, run.Readings.Count).Select(p => (long)p), pageEvents.Select(e => e.Parameters.First(p => p.Name == "SECTION_ID").IntegerValue));
        long Total(string name) => pageEvents.Sum(e => e.Parameters.First(p => p.Name == name).IntegerValue);
        Assert.Equal(run.Labels("Reading_Word_Read").Count, Total("WORDS_READ"));
        Assert.Equal(run.Labels("Reading_Word_Offered").Count, Total("WORDS_OFFERED"));
        Assert.Equal(run.Labels("Reading_Word_Skipped").Count, Total("WORDS_SKIPPED"));
        Assert.Equal(run.Outcomes.Sum(o => o.Count(w => w == WordOutcome.Read)), Total("WORDS_READ"));
        Assert.Empty(run.Problems);
    }
}
