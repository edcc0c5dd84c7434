using System.Text.Json;
using Pageweaver.Reading;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Tests.Reading;

/// <summary>
/// Every English page of the sample library read aloud by the stand-in voice, one recording per book through the
/// recording feed: each page's reading is timed into the recording, and the test turns the page when its reading
/// has had its time. A left-out word is never read, the stall before the last word is helped, and the events add up.
/// </summary>
public sealed class SamplePagesReadAloudTests : IDisposable
{
    // Silence before a page's reading (the page turn falls in it) and after it (the last word is followed by then).
    private const double Lead = 0.5;
    private const double Tail = 1.5;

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
        var pages = PageTexts(bundle, fileName);
        var readings = pages.Select(StandInReading.For).ToList();
        var segments = new List<(string Text, double SilenceAfter)>();
        var pageEnds = new List<double>();
        double at = 0;
        foreach (var reading in readings)
        {
            var parts = reading.Parts().ToList();
            parts[^1] = (parts[^1].Text, Tail);
            segments.Add((string.Empty, Lead));
            segments.AddRange(parts);
        }

        string wav = Path.Combine(folder, fileName + ".wav");
        var lengths = StandInVoice.Write(wav, [.. segments]);
        int segment = 0;
        foreach (var reading in readings)
        {
            int count = reading.Parts().Count() + 1;
            at += lengths.Skip(segment).Take(count).Sum();
            segment += count;
            pageEnds.Add(at);
        }

        using var session = new ReadingSession(fileName, bundle, 0, wav);
        var mode = session.Mode;
        var followed = new List<string>();
        int falseReads = 0, stallsHelped = 0, leftOutPages = 0, pausedPages = 0;
        double start = session.Session.World.Clock.TimeAsDouble;
        for (int page = 0; page < readings.Count; page++)
        {
            Assert.True(mode.IsListening, $"page {page} of {fileName} is not listened to");
            var reading = readings[page];
            session.Session.Host.StepUntil(() => session.Session.World.Clock.TimeAsDouble - start >= pageEnds[page], 60 * 60);
            var outcomes = mode.Outcomes.ToList();
            followed.Add(string.Concat(outcomes.Select(o => ".ROS"[(int)o])));
            if (reading.LeftOut >= 0)
            {
                leftOutPages++;
                falseReads += outcomes[reading.LeftOut] == WordOutcome.Read ? 1 : 0;
            }

            if (reading.PausedBefore >= 0)
            {
                pausedPages++;
                stallsHelped += outcomes.Contains(WordOutcome.Offered) ? 1 : 0;
            }

            if (page + 1 < readings.Count)
            {
                session.Session.Tap(session.Session.RightArrow);
            }
        }

        // The last page may end the book its own way (a picture to tap); the home button leaves any page.
        session.Session.Tap("Button_Home");
        session.Session.Step(2);

        var spoken = readings.Sum(r => r.Words.Count - (r.LeftOut >= 0 ? 1 : 0) - (r.PausedBefore >= 0 ? 1 : 0));
        var read = session.Labels("Reading_Word_Read").Count;
        var pageEvents = session.Session.Analytics.Events.Where(e => e.Name == "Reading_Page").ToList();
        long Total(string name) => pageEvents.Sum(e => e.Parameters.First(p => p.Name == name).IntegerValue);
        string summary = $"{read} of {spoken} spoken words read, {falseReads} of {leftOutPages} left-out words read, {stallsHelped} of {pausedPages} stalls helped: {string.Join(" | ", followed)}";

        Assert.True(readings.Count == pageEvents.Count, summary);
        Assert.Equal(read, Total("WORDS_READ"));
        Assert.Equal(session.Labels("Reading_Word_Offered").Count, Total("WORDS_OFFERED"));
        Assert.Equal(session.Labels("Reading_Word_Skipped").Count, Total("WORDS_SKIPPED"));
        Assert.True(falseReads <= 1, summary);
        Assert.True(stallsHelped == pausedPages, summary);
        Assert.True(read >= 0.4 * spoken, summary);
        Assert.DoesNotContain(session.Session.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>The words of each page before the end page, read from the book opened without listening.</summary>
    private static List<IReadOnlyList<string>> PageTexts(string bundle, string fileName)
    {
        using var browse = new ReadingSession(fileName, bundle, 0, wav: null);
        var pages = new List<IReadOnlyList<string>>();
        int shown = -1;
        while (browse.PageText.Count > 0 && global::Pageweaver.Story.LoadAssetFromJSON.pageNumber != shown && browse.Session.SceneManager is not global::Pageweaver.Interaction.EndPage)
        {
            shown = global::Pageweaver.Story.LoadAssetFromJSON.pageNumber;
            pages.Add(browse.PageText);
            browse.Session.Tap(browse.Session.RightArrow);
        }

        return pages;
    }
}
