using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// The power is cut while a child reads: the real app runs headless through a book on a script and is killed
/// (SIGKILL) at seeded random moments, again and again on one data folder. After every kill the data files parse
/// and the analytics database still holds every event it held before, unchanged and in order.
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
        for (int kill = 0; kill < KillsPerCase; kill++)
        {
            using (var process = app.LaunchHeadless("--open-book", (seed % 4).ToString(System.Globalization.CultureInfo.InvariantCulture), "--language", "english", "--level", "1", "--script", script))
            {
                // The moment of the cut: anywhere from start-up to the middle of the page turns (a full run lasts about a second and a half).
                if (!process.WaitForExit(150 + random.Next(1200)))
                {
                    process.Kill();
                }

                process.WaitForExit();
            }

            var now = CheckDataFolder();
            Assert.True(now.Count >= held.Count, $"Kill {kill}: the database holds {now.Count} events, {held.Count} before.");
            Assert.Equal(held, now.Take(held.Count));
            held = now;
        }

        using (var last = app.LaunchHeadless("--open-book", "0", "--language", "english", "--level", "1", "--script", script))
        {
            Assert.True(last.WaitForExit(TimeSpan.FromMinutes(2)), "A run after the cuts ends normally.");
            Assert.Equal(0, last.ExitCode);
        }

        var final = CheckDataFolder();
        Assert.Equal(held, final.Take(held.Count));
        Assert.True(final.Count > held.Count, "The run after the cuts stores its events too.");
    }

    public void Dispose() => app.Dispose();

    private List<StoredEvent> CheckDataFolder()
    {
        foreach (var name in new[] { "preferences.json", "JSONData.json" })
        {
            var path = Path.Combine(app.DataDir, name);
            if (File.Exists(path))
            {
                using var _ = JsonDocument.Parse(File.ReadAllText(path));
            }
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
