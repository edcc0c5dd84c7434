/*
 * Checks what the two database roles may do, by setting up a database as its owner and then
 * connecting as one role or the other. Each test starts from six events stored in a temporary
 * tablet folder by the constructor. SetUp makes a new database and runs ServerSetup on it, As
 * turns the owner's connection into a role's, and Sync or Scalar then acts through that
 * connection. SetUp has to come before any connection as a role, because it is what makes the
 * roles ready. The database server is shared by the whole class, while the folder and the log sink
 * belong to one test.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.TestSupport;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

/// <summary>A server set up for a study: the tablet role sends and nothing more, the researcher role reads and nothing more.</summary>
public sealed class ServerRolesTests : IClassFixture<PostgresServer>, IDisposable
{
    /// <summary>
    /// Constants rather than readonly fields, because the InlineData attributes below take them as
    /// arguments.
    /// </summary>
    private const string Tablet = ServerRoles.DefaultTabletRole;
    private const string Researcher = ServerRoles.DefaultResearcherRole;

    private readonly PostgresServer server;
    private readonly TempFolder device = new();
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// Stores three touches and three page visits, alternating, with SECTION_ID i / 2: the pages
    /// run 0, 0, 1, 1, 2, 2, so each of three pages has one touch and one visit. The client is
    /// disposed when the constructor ends, before a test reads the folder.
    /// </summary>
    public ServerRolesTests(PostgresServer server)
    {
        this.server = server;
        Log.AddSink(log);
        using var client = new SqliteAnalyticsClient(device.Path, () => new DateTime(2026, 3, 2, 10, 15, 0, DateTimeKind.Local));
        for (var i = 0; i < 6; i++)
        {
            client.LogEvent(i % 2 == 0 ? "IN_APP_TOUCH" : "IN_APP_SECTION", [Integer("TABLET_ID", 5001), Integer("SECTION_ID", i / 2), String("LABEL", "Text_cat"), Double("TIME_SPENT", 1.5)]);
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        // Pooled SQLite connections can keep the database file open after they are disposed, so
        // the pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        device.Dispose();
    }

    /// <summary>A fresh database set up for a study; its connection string as the owner.</summary>
    private NpgsqlConnectionStringBuilder SetUp()
    {
        // Skipping works by throwing, so a test that calls SetUp needs SkippableFact or
        // SkippableTheory; under a plain Fact it would count as a failure.
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var owner = new NpgsqlConnectionStringBuilder(server.NewDatabase());
        var output = new StringWriter();
        Assert.True(ServerSetup.Run(owner, Tablet, Researcher, output), string.Join("\n", log.Entries.Select(e => e.Message)));
        return owner;
    }

    /// <summary>
    /// Copies the owner's connection string and changes the user name alone, so host, port and
    /// database stay those of the owner and the owner's builder is left as it was.
    /// </summary>
    private static NpgsqlConnectionStringBuilder As(NpgsqlConnectionStringBuilder owner, string role) =>
        new(owner.ConnectionString) { Username = role };

    /// <summary>
    /// A batch size of 4 is smaller than the six stored events, so one batch cannot carry them all.
    /// </summary>
    private static SyncOutcome Sync(string folder, NpgsqlConnectionStringBuilder target) =>
        ServerSync.Run(folder, target, () => DateTime.UtcNow, batchSize: 4);

    private static object? Scalar(NpgsqlConnectionStringBuilder target, string sql)
    {
        using var connection = new NpgsqlConnection(target.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Answers the SQLSTATE of the server's refusal. Assert.Throws wants exactly PostgresException,
    /// so a statement that succeeds, or a connection that breaks on the client's side, fails the
    /// test instead of passing as a refusal.
    /// </summary>
    private static string RefusalOf(NpgsqlConnectionStringBuilder target, string sql) =>
        Assert.Throws<PostgresException>(() => Scalar(target, sql)).SqlState;

    [SkippableFact]
    public void The_tablet_role_sends_every_event_once_and_the_researcher_role_reads_them_back()
    {
        var owner = SetUp();

        var first = Sync(device.Path, As(owner, Tablet));
        var again = Sync(device.Path, As(owner, Tablet));
        var export = new StringWriter();
        var exported = AnalyticsExport.Write(visit => ServerEvents.ForEach(As(owner, Researcher), visit), AnalyticsExportFormat.JsonLines, export);

        // The outcome's values are success, events sent, events still waiting and the reason for a
        // failure; the second sync has nothing left to send.
        Assert.Equal(new SyncOutcome(true, 6, 0, null), first);
        Assert.Equal(new SyncOutcome(true, 0, 0, null), again);
        Assert.Equal(AnalyticsExportResult.Complete, exported);
        Assert.Equal(6, export.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // One visit for each of the three IN_APP_SECTION events. PostgreSQL's count is a bigint,
        // read as long, while its sum over bigint is numeric, read as decimal, hence 3L here and
        // 3m below.
        Assert.Equal(3L, Scalar(As(owner, Researcher), "SELECT count(*) FROM page_visits"));
        Assert.Equal(3m, Scalar(As(owner, Researcher), "SELECT sum(touches) FROM touches_per_page"));
        // None of the six events gives this view a row; the query still shows that the researcher
        // may read it.
        Assert.Equal(0L, Scalar(As(owner, Researcher), "SELECT count(*) FROM reading_pages"));
    }

    /// <summary>
    /// Each statement must fail for want of rights and for no other reason. A renamed table, view
    /// or function would give another SQLSTATE, such as that of an undefined table, so these texts
    /// have to follow the layout.
    /// </summary>
    [SkippableTheory]
    [InlineData(Tablet, "SELECT count(*) FROM usage_events")]
    [InlineData(Tablet, "SELECT count(*) FROM page_visits")]
    [InlineData(Tablet, "SELECT count(*) FROM touches_per_page")]
    [InlineData(Tablet, "SELECT count(*) FROM forgotten_events")]
    [InlineData(Tablet, "UPDATE usage_events SET device_name = 'taken'")]
    [InlineData(Tablet, "DELETE FROM usage_events")]
    [InlineData(Tablet, "TRUNCATE usage_events")]
    [InlineData(Tablet, "INSERT INTO forgotten_events (device_id, through_seq) VALUES ('00000000-0000-0000-0000-000000000001', 99)")]
    [InlineData(Tablet, "ALTER TABLE usage_events ADD COLUMN taken integer")]
    [InlineData(Tablet, "DROP VIEW page_visits")]
    [InlineData(Tablet, "CREATE TABLE taken (x integer)")]
    [InlineData(Tablet, "CREATE OR REPLACE FUNCTION pageweaver_held_seq(device uuid) RETURNS bigint LANGUAGE sql AS $$ SELECT 0::bigint $$")]
    [InlineData(Tablet, "UPDATE pageweaver_schema SET version = 1")]
    [InlineData(Researcher, "INSERT INTO usage_events (device_id, seq, event, params) VALUES ('00000000-0000-0000-0000-000000000001', 1, 'IN_APP_TOUCH', '{}')")]
    [InlineData(Researcher, "UPDATE usage_events SET device_name = 'taken'")]
    [InlineData(Researcher, "DELETE FROM usage_events")]
    [InlineData(Researcher, "TRUNCATE usage_events")]
    [InlineData(Researcher, "DELETE FROM forgotten_events")]
    [InlineData(Researcher, "ALTER TABLE usage_events ADD COLUMN taken integer")]
    [InlineData(Researcher, "DROP VIEW page_visits")]
    [InlineData(Researcher, "CREATE TABLE taken (x integer)")]
    [InlineData(Researcher, "SELECT pageweaver_held_seq('00000000-0000-0000-0000-000000000001')")]
    public void The_tablet_role_cannot_read_events_change_the_layout_or_remove_anything_and_the_researcher_role_cannot_write(string role, string sql)
    {
        var owner = SetUp();
        Sync(device.Path, As(owner, Tablet));

        Assert.Equal(PostgresErrorCodes.InsufficientPrivilege, RefusalOf(As(owner, role), sql));
        // Counted as the owner, since the tablet role may not read the table; all six rows must
        // outlive the refused statement.
        Assert.Equal(6L, Scalar(owner, "SELECT count(*) FROM usage_events"));
    }

    [SkippableFact]
    public void A_tablet_role_meeting_a_server_without_the_layout_says_so_and_makes_nothing()
    {
        // Roles belong to the whole PostgreSQL server and not to one database, so this call
        // readies the tablet role, and its own database goes unused. The second database has no
        // layout.
        SetUp();
        var bare = new NpgsqlConnectionStringBuilder(server.NewDatabase());

        var outcome = Sync(device.Path, As(bare, Tablet));

        Assert.Equal(
            new SyncOutcome(false, 0, 6, $"the server has no usage layout yet, and {Tablet} may not make it: the study's administrator makes it with analytics server-setup")
            {
                Refused = "no usage layout on the server",
            },
            outcome);
        // to_regclass answers null for a missing table instead of raising an error, so the query
        // gives false when the sync made nothing.
        Assert.Equal(false, Scalar(bare, "SELECT to_regclass('usage_events') IS NOT NULL"));
    }

    [SkippableFact]
    public void Setting_up_again_keeps_every_event_and_mends_the_tablet_s_functions_and_a_role_with_more_rights_than_its_job_is_refused()
    {
        var owner = SetUp();
        Sync(device.Path, As(owner, Tablet));
        // Takes away two functions of the layout, so that the next set-up has something to restore
        // while the events stay in place.
        Scalar(owner, "DROP FUNCTION pageweaver_held_seq(uuid), pageweaver_same_event(uuid, bigint, text, timestamptz, jsonb)");
        // A role outlives the database of the test that made it, so it is made only where it is
        // missing. CREATEROLE is the right that must get it refused as a tablet role.
        server.Sql("postgres", "DO $$ BEGIN IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'mighty') THEN CREATE ROLE mighty LOGIN CREATEROLE; END IF; END $$");

        var again = ServerSetup.Run(owner, Tablet, Researcher, TextWriter.Null);
        var mighty = ServerSetup.Run(owner, "mighty", Researcher, TextWriter.Null);

        Assert.True(again);
        Assert.Equal(6L, Scalar(owner, "SELECT count(*) FROM usage_events"));
        // The tablet role can sync again after the functions were dropped, and finds that all six
        // events are already there.
        Assert.Equal(new SyncOutcome(true, 0, 0, null), Sync(device.Path, As(owner, Tablet)));
        Assert.False(mighty);
        Assert.Contains(log.At(LogLevel.Error), line => line.EndsWith("the role mighty exists and may do more than its job (makes roles); name another role or take those rights from it", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only lower-case letters pass, as Room4 shows, and a digit may not come first. This needs no
    /// server, so it is a plain Theory and never skips.
    /// </summary>
    [Theory]
    [InlineData("pageweaver_tablet", true)]
    [InlineData("room4", true)]
    [InlineData("Room4", false)]
    [InlineData("4room", false)]
    [InlineData("tablet\"; DROP TABLE usage_events; --", false)]
    [InlineData("", false)]
    public void A_role_name_is_letters_digits_and_underscores(string name, bool accepted) =>
        Assert.Equal(accepted, ServerRoles.IsRoleName(name));
}
