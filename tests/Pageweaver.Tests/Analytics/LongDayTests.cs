using System.Text.Json.Nodes;
using Pageweaver.Analytics;
using Pageweaver.Platform.Json;
using Pageweaver.Story;

namespace Pageweaver.Tests.Analytics;

/// <summary>A school day of reading in one session: the usage log and the durable event store keep every event of it.</summary>
public sealed class LongDayTests
{
    private const int Turns = 10_000;

    /// <summary>
    /// First throws when the event lacks the parameter, so an incomplete event fails the test
    /// instead of dropping out of the comparison.
    /// </summary>
    private static string Text(AnalyticsEvent sent, string name) => sent.Parameters.First(p => p.Name == name).ValueText;

    private static string Utc(DateTime utc) => utc.ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The entries the log should hold for the stored events, by book, page and array, in the order they were sent.</summary>
    private static Dictionary<string, List<string>> ExpectedEntries(IEnumerable<StoredAnalyticsEvent> stored)
    {
        var expected = new Dictionary<string, List<string>>();
        foreach (var sent in stored.Select(s => s.Event))
        {
            var key = $"{Text(sent, "APP_ID")}/{Text(sent, "SECTION_ID")}/{sent.Name}";
            // Beside its local times each entry keeps the UTC time: the touch's own, the moment the visit began.
            var utc = sent.Context.TimeUtc!.Value;
            var entry = sent.Name == "IN_APP_TOUCH"
                ? new JsonObject { ["time"] = Text(sent, "TIME_OF_TOUCH"), ["label"] = Text(sent, "LABEL"), ["timeUtc"] = Utc(utc) }
                : new JsonObject
                {
                    ["inTime"] = Text(sent, "TIME_ENTER"),
                    ["timeSpent"] = Text(sent, "TIME_SPENT"),
                    ["inTimeUtc"] = Utc(utc.AddSeconds(-sent.Parameters.First(p => p.Name == "TIME_SPENT").DoubleValue)),
                };
            expected.TryAdd(key, []);
            expected[key].Add(JsonTree.WriteCompact(entry));
        }

        return expected;
    }

    private static Dictionary<string, List<string>> LoggedEntries(string logText)
    {
        var logged = new Dictionary<string, List<string>>();
        foreach (var (book, pages) in (JsonObject)JsonTree.Parse(logText)!["tabletID"]!)
        {
            foreach (var (page, arrays) in (JsonObject)pages!)
            {
                foreach (var (name, entries) in (JsonObject)arrays!)
                {
                    // Writing the parsed entries out again removes any difference in white space
                    // between the file and the expected text.
                    logged[$"{book}/{page}/{name}"] = [.. ((JsonArray)entries!).Select(e => JsonTree.WriteCompact(e!))];
                }
            }
        }

        return logged;
    }

    [Fact]
    public void Ten_thousand_page_turns_leave_every_visit_and_touch_in_the_usage_log_and_the_event_store()
    {
        using var session = new ReaderSession(FixtureBook.Pages(4), open: false);
        AnalyticsHelper.UseClient(null);
        DataCollection.UseBackgroundWriter();
        session.Open();
        var loader = session.Loader;

        var forward = true;
        for (var turn = 0; turn < Turns; turn++)
        {
            forward = LoadAssetFromJSON.pageNumber switch
            {
                0 => true,
                var page when page == loader.noOfPages - 1 => false,
                _ => forward,
            };
            if (forward)
            {
                loader.LoadNextPage();
            }
            else
            {
                loader.LoadPreviousPage();
            }

            session.Step();
        }

        Assert.True(DataCollection.FinishWriting());
        Assert.True(AnalyticsHelper.Flush());
        var stored = AnalyticsStore.ReadAll(session.World.Paths.DataFolder)!;
        Assert.Empty(session.Errors);

        // Each turn reports the touch that turned the page and the visit of the page left.
        Assert.Equal(Turns, stored.Count(s => s.Event.Name == "IN_APP_TOUCH"));
        Assert.Equal(Turns, stored.Count(s => s.Event.Name == "IN_APP_SECTION"));
        Assert.Equal(Enumerable.Range(1, stored.Count).Select(i => (long)i), stored.Select(s => s.Sequence));

        // The log rolls past its size: the rolled files in the order of their names, then the log, hold the day.
        var folder = session.World.Paths.DataFolder;
        var files = Directory.GetFiles(folder, "JSONData-*.json").Order(StringComparer.Ordinal).Append(DataCollection.GetPath()!).ToList();
        Assert.True(files.Count > 1, "A day of this many page turns rolls the log.");
        var logged = new Dictionary<string, List<string>>();
        foreach (var (list, entries) in files.SelectMany(f => LoggedEntries(File.ReadAllText(f))))
        {
            logged.TryAdd(list, []);
            logged[list].AddRange(entries);
        }

        var expected = ExpectedEntries(stored);
        Assert.Equal(expected.Keys.Order(), logged.Keys.Order());
        foreach (var (key, entries) in expected)
        {
            Assert.True(entries.SequenceEqual(logged[key]), $"The log's {key} holds the {entries.Count} entries stored, in order (it holds {logged[key].Count}).");
        }
    }
}
