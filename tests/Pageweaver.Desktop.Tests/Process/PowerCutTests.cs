using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// The power is cut while a child reads: the real app runs headless through a book on a script and is killed
/// (SIGKILL) at seeded random moments, again and again on one data folder. After every kill the data files parse,
/// the analytics database still holds every event it held before, unchanged and in order, and the usage log
/// "JSONData.json" holds whole entries only, with every entry it held before still in its place.
/// </summary>
public sealed class PowerCutTests : IDisposable
{
    private const int KillsPerCase = 3;

    private readonly DesktopProcess app = new();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_killed_app_loses_no_stored_event_and_leaves_every_data_file_readable(int seed)
    {
        var random = new Random(seed);
        var script = WritePageTurningScript();
        var held = new List<StoredEvent>();
        var logged = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var killsWithUsageLog = 0;
        for (int kill = 0; kill < KillsPerCase; kill++)
        {
            using (var process = app.LaunchHeadless("--open-book", (seed % 4).ToString(System.Globalization.CultureInfo.InvariantCulture), "--language", "english", "--level", "1", "--script", script))
            {
                // The moment of the cut: the first kill anywhere from start-up to the middle of the page turns (a full run
                // lasts about a second and a half); later kills once the usage log exists, while pages are being turned.
                if (kill > 0)
                {
                    WaitForUsageLog(process);
                }

                if (!process.WaitForExit(kill == 0 ? 150 + random.Next(1200) : random.Next(600)))
                {
                    process.Kill();
                }

                process.WaitForExit();
            }

            var now = CheckDataFolder();
            Assert.True(now.Count >= held.Count, $"Kill {kill}: the database holds {now.Count} events, {held.Count} before.");
            Assert.Equal(held, now.Take(held.Count));
            held = now;
            if (ReadUsageLog() is { } entries)
            {
                killsWithUsageLog++;
                AssertKeepsEveryEarlierEntry(logged, entries, $"Kill {kill}");
                logged = entries;
            }
        }

        Assert.True(killsWithUsageLog >= KillsPerCase - 1, $"The usage log existed after {killsWithUsageLog} of {KillsPerCase} kills.");

        using (var last = app.LaunchHeadless("--open-book", "0", "--language", "english", "--level", "1", "--script", script))
        {
            Assert.True(last.WaitForExit(TimeSpan.FromMinutes(2)), "A run after the cuts ends normally.");
            Assert.Equal(0, last.ExitCode);
        }

        var final = CheckDataFolder();
        Assert.Equal(held, final.Take(held.Count));
        Assert.True(final.Count > held.Count, "The run after the cuts stores its events too.");
        var finalLog = ReadUsageLog();
        Assert.NotNull(finalLog);
        AssertKeepsEveryEarlierEntry(logged, finalLog, "The run after the cuts");
        Assert.True(finalLog.Values.Sum(e => e.Count) > logged.Values.Sum(e => e.Count), "The run after the cuts adds to the usage log.");
    }

    /// <summary>Every list of entries held before is still there, unchanged, at the start of the same list now: entries are only ever added.</summary>
    private static void AssertKeepsEveryEarlierEntry(Dictionary<string, List<string>> before, Dictionary<string, List<string>> now, string when)
    {
        foreach (var (list, entries) in before)
        {
            Assert.True(now.TryGetValue(list, out var current), $"{when}: the usage log lost its list {list}.");
            Assert.True(current.Count >= entries.Count, $"{when}: the usage log's list {list} holds {current.Count} entries, {entries.Count} before.");
            Assert.Equal(entries, current.Take(entries.Count));
        }
    }

    /// <summary>Waits (bounded) until the app has made its usage log, or has ended.</summary>
    private void WaitForUsageLog(System.Diagnostics.Process process)
    {
        var path = Path.Combine(app.DataDir, "JSONData.json");
        for (int tries = 0; tries < 2000 && !File.Exists(path); tries++)
        {
            if (process.WaitForExit(10))
            {
                return;
            }
        }
    }

    /// <summary>
    /// The usage log's entries, per list ("tabletID/book/page/IN_APP_TOUCH"), each as its JSON text; null while there is
    /// no log. The file must parse, and every entry must be whole: an object with each of its kind's texts.
    /// </summary>
    private Dictionary<string, List<string>>? ReadUsageLog()
    {
        var path = Path.Combine(app.DataDir, "JSONData.json");
        if (!File.Exists(path))
        {
            return null;
        }

        using var document = JsonDocument.Parse(File.ReadAllText(path));
        var lists = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        Collect(document.RootElement, "", lists);
        return lists;
    }

    /// <summary>Walks the log's objects (tablet, book, page) down to its entry lists and checks each entry is whole.</summary>
    private static void Collect(JsonElement node, string path, Dictionary<string, List<string>> lists)
    {
        Assert.True(node.ValueKind == JsonValueKind.Object, $"The usage log's {path} is not an object: {node.GetRawText()}");
        foreach (var child in node.EnumerateObject())
        {
            var childPath = path + "/" + child.Name;
            string[]? fields = child.Name switch
            {
                "IN_APP_SECTION" => ["inTime", "timeSpent"],
                "IN_APP_TOUCH" => ["time", "label"],
                "IN_APP_RESPONSE" => ["selection", "answer", "timeTaken"],
                _ => null,
            };
            if (fields is null)
            {
                Collect(child.Value, childPath, lists);
                continue;
            }

            var entries = new List<string>();
            foreach (var entry in child.Value.EnumerateArray())
            {
                Assert.All(fields, field => Assert.True(
                    entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String,
                    $"A torn entry in {childPath}: {entry.GetRawText()}"));
                entries.Add(entry.GetRawText());
            }

            lists[childPath] = entries;
        }
    }

    public void Dispose() => app.Dispose();

    private List<StoredEvent> CheckDataFolder()
    {
        var preferences = Path.Combine(app.DataDir, "preferences.json");
        if (File.Exists(preferences))
        {
            using var _ = JsonDocument.Parse(File.ReadAllText(preferences));
        }

        var database = Path.Combine(app.DataDir, "analytics.db");
        if (!File.Exists(database))
        {
            return [];
        }

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        var events = new List<StoredEvent>();

        // Killed while its store was being made, before the first event, a database has no table yet; the next start makes it.
        using (var table = connection.CreateCommand())
        {
            table.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'events'";
            if ((long)table.ExecuteScalar()! == 0)
            {
                return events;
            }
        }

        using var read = connection.CreateCommand();
        read.CommandText = "SELECT seq, session, stored_utc, event, params FROM events ORDER BY seq";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var stored = new StoredEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4));
            using var _ = JsonDocument.Parse(stored.Params);
            events.Add(stored);
        }

        // Stored in order: sequence numbers rise, each session's events stand together, and within a session store
        // times never go back (the headless clock starts every session at the same date, so only within one).
        Assert.All(events.Zip(events.Skip(1)), pair => Assert.True(pair.First.Seq < pair.Second.Seq));
        Assert.All(events.Zip(events.Skip(1)).Where(p => p.First.Session == p.Second.Session), pair => Assert.True(string.CompareOrdinal(pair.First.StoredUtc, pair.Second.StoredUtc) <= 0, $"{pair.First} then {pair.Second}"));
        var sessions = events.Select(e => e.Session).Distinct().ToList();
        Assert.Equal(sessions, events.Select(e => e.Session).Where((s, i) => i == 0 || events[i - 1].Session != s));
        return events;
    }

    private string WritePageTurningScript()
    {
        var lines = new List<string> { "wait 0.2" };
        for (int round = 0; round < 15; round++)
        {
            lines.AddRange(Enumerable.Repeat(new[] { "tap Button_Page_Right_Arrow", "wait 0.3" }, 4).SelectMany(l => l));
            lines.AddRange(Enumerable.Repeat(new[] { "tap Button_Page_Left_Arrow", "wait 0.3" }, 4).SelectMany(l => l));
        }

        lines.Add("quit");
        var path = app.PathOf("page-turns.script");
        File.WriteAllLines(path, lines);
        return path;
    }

    private sealed record StoredEvent(long Seq, string Session, string StoredUtc, string Event, string Params);
}
