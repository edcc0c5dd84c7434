using Pageweaver.Analytics;
using Pageweaver.Desktop.CommandLine;
using Pageweaver.Platform.Storage;
using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.CommandLine;

public sealed class SyncCommandTests : IClassFixture<PostgresServer>, IDisposable
{
    private readonly PostgresServer server;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "pageweaver-sync-" + Guid.NewGuid().ToString("N"));

    public SyncCommandTests(PostgresServer server)
    {
        this.server = server;
        Directory.CreateDirectory(dataDir);
        using var client = new SqliteAnalyticsClient(dataDir, () => new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local));
        client.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.Integer("TABLET_ID", 5001), AnalyticsParameter.String("LABEL", "=HYPERLINK(\"x\")")]);
        client.LogEvent("IN_APP_SECTION", [AnalyticsParameter.Integer("TABLET_ID", 5001), AnalyticsParameter.Double("TIME_SPENT", 12.5)]);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, recursive: true);
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            var code = new DesktopCommandLine("/nowhere", "/nowhere", _ => throw new InvalidOperationException("The app must not start for a sync."))
                .Invoke(args, output, TextWriter.Null);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [SkippableFact]
    public void A_sync_sends_the_events_once_and_the_server_s_export_prints_what_the_tablet_s_does()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = server.NewDatabase();

        var first = Run("analytics", "sync", "--data-dir", dataDir, "--to", target);
        var second = Run("analytics", "sync", "--data-dir", dataDir, "--to", target);
        var local = Run("analytics", "export", "--data-dir", dataDir, "--format", "csv");
        var gathered = Run("analytics", "export", "--from", target, "--format", "csv");

        Assert.Equal((0, $"Sent 2 events to 127.0.0.1:{server.Port}/{target.Split("Database=")[1].Split(';')[0]}; 0 wait.\n"), (first.Code, first.Output));
        Assert.StartsWith("Sent 0 events to ", second.Output, StringComparison.Ordinal);
        Assert.Equal(0, gathered.Code);
        Assert.Equal(WithoutUtcTime(local.Output), gathered.Output);
    }

    /// <summary>
    /// The tablet's CSV export with its last two fields, the UTC time and offset, left empty: the server's layout has no
    /// columns for them, so its export leaves them empty, and everything else must match exactly.
    /// </summary>
    private static string WithoutUtcTime(string csv) => string.Concat(
        csv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(row => row[..row.LastIndexOf(',', row.LastIndexOf(',') - 1)] + ",,\n").Prepend(csv[..(csv.IndexOf('\n') + 1)]));

    [Fact]
    public void A_sync_without_a_server_or_with_a_password_in_the_preferences_is_refused_and_sends_nothing()
    {
        var none = Run("analytics", "sync", "--data-dir", dataDir);
        new PreferenceStore(Path.Combine(dataDir, "preferences.json"), () => DateTime.Now)
            .SetString(SyncServerSetting.PreferenceKey, "Host=127.0.0.1;Port=1;Username=t;Password=hunter2");
        var stored = Run("analytics", "sync", "--data-dir", dataDir);

        Assert.Equal(DesktopCommandLine.UsageError, none.Code);
        Assert.Contains("No server to sync with: give --to CONNECTION, set PAGEWEAVER_SYNC_SERVER, or set the preference SyncServer.", none.Error, StringComparison.Ordinal);
        Assert.Equal(DesktopCommandLine.UsageError, stored.Code);
        Assert.Contains("The server to sync with cannot be used: the preferences hold a password for the server; keep it in PGPASSWORD or a PostgreSQL password file instead.", stored.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", none.Error + stored.Error + stored.Output, StringComparison.Ordinal);
        using var device = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={AnalyticsStore.PathIn(dataDir)};Mode=ReadOnly;Pooling=false");
        device.Open();
        using var tables = device.CreateCommand();
        tables.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'sync_acks'";
        Assert.Equal(0L, tables.ExecuteScalar());
    }
}
