/*
 * Sends stored usage events from the app to a PostgreSQL server and checks what is printed, what
 * arrives and who may read it. The constructor puts two events into a fresh data folder, so every
 * test starts with something to send. The server is shared by the class, while each test that uses
 * it takes a new database. Database prepares one owned by the password user, and Sync runs the
 * command against it. Certificate and password travel through app.Variables, which must be set
 * before the run they are meant for and are changed between runs to change who signs in.
 */
using Pageweaver.Analytics;
using Pageweaver.Platform.Storage;
using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// <c>analytics sync</c> against an encrypted server, run as the study's staff would: the root certificate from the
/// environment, the password from PGPASSWORD; every refusal printed with its reason, and no password ever printed.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class VerifiedSyncProcessTests : IClassFixture<EncryptedPostgresServer>, IDisposable
{
    private const string User = "classroom";
    /// <summary>
    /// It shares a word with the other passwords given to the server in these tests, so one search
    /// of the output can find any of them.
    /// </summary>
    private const string Password = "CorrectPony42";

    /// <summary>
    /// The class fixture belongs to xUnit, which disposes it after the last test of the class, so
    /// Dispose here leaves it alone.
    /// </summary>
    private readonly EncryptedPostgresServer server;
    private readonly DesktopProcess app = new();

    public VerifiedSyncProcessTests(EncryptedPostgresServer server)
    {
        this.server = server;
        // The client is disposed when the constructor ends, before a test starts the app on the
        // same folder.
        using var client = new SqliteAnalyticsClient(app.DataDir, () => new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local));
        client.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.Integer("TABLET_ID", 5001), AnalyticsParameter.String("LABEL", "Text_cat")]);
        client.LogEvent("IN_APP_SECTION", [AnalyticsParameter.Integer("TABLET_ID", 5001), AnalyticsParameter.Double("TIME_SPENT", 12.5)]);
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after they are disposed, so
        // the pools are emptied before the app is cleaned up.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        app.Dispose();
    }

    private string Database()
    {
        // Skipping works by an exception, so a test that calls this must be a SkippableFact or
        // SkippableTheory; under a plain Fact it would count as a failure.
        Skip.If(server.Unavailable is not null, server.Unavailable);
        // Only the name is taken from the returned connection string, because the tests choose
        // their own host, user and security settings.
        var database = new Npgsql.NpgsqlConnectionStringBuilder(server.NewDatabase()).Database!;
        try
        {
            // A role belongs to the whole cluster and not to one database, so later tests on the
            // shared server find it there already. Any other failure passes the filter and stops
            // the test.
            server.CreatePasswordRole(User, Password);
        }
        catch (InvalidOperationException e) when (e.Message.Contains("already exists", StringComparison.Ordinal))
        {
            // Made by an earlier test on this cluster.
        }

        // The new database is handed to the password user, since the tests that call this run no
        // server-setup to grant it rights. The name is not quoted, so it must be a plain
        // lower-case identifier.
        server.Sql("postgres", $"ALTER DATABASE {database} OWNER TO {User}");
        return database;
    }

    private ProcessResult Sync(string connection) => app.RunCommand("analytics", "sync", "--data-dir", app.DataDir, "--to", connection);

    [SkippableFact]
    public void A_refused_password_is_said_and_the_right_one_from_PGPASSWORD_sends_and_neither_is_printed()
    {
        var database = Database();
        // VerifyFull checks the host name as well as the chain, so the server's certificate has to
        // cover 127.0.0.1.
        var connection = $"Host=127.0.0.1;Port={server.Port};Database={database};Username={User};SSL Mode=VerifyFull;Timeout=15";
        app.Variables[SyncSecurity.RootCertificateVariable] = server.AuthorityFile!;

        // Both runs use the same connection and database, so the password is the only difference.
        // The second run sending 2 events also shows that the refused one left them waiting.
        app.Variables[SyncPassword.PasswordVariable] = "WrongPony13";
        var refused = Sync(connection);
        app.Variables[SyncPassword.PasswordVariable] = Password;
        var sent = Sync(connection);

        Assert.Equal(1, refused.ExitCode);
        Assert.Contains($"the server refused the password for user {User}", refused.Error, StringComparison.Ordinal);
        Assert.Equal(0, sent.ExitCode);
        Assert.StartsWith("Sent 2 events to 127.0.0.1:", sent.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Pony", refused.ToString() + sent, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_server_reached_by_its_address_with_no_root_certificate_set_is_refused_as_not_trusted()
    {
        var database = Database();
        Skip.If(server.OtherAddress is null, "this machine has no address beyond loopback to reach the server by");
        app.Variables[SyncPassword.PasswordVariable] = Password;

        // No SSL Mode is named and no root certificate is set, so the refusal shows that the
        // certificate is checked without being asked for.
        var refused = Sync($"Host={server.OtherAddress};Port={server.Port};Database={database};Username={User};Timeout=15");

        Assert.Equal(1, refused.ExitCode);
        Assert.Contains(
            $"could not all be sent to {server.OtherAddress}:{server.Port}/{database}: the server's certificate is not trusted: it is not signed by any of this machine's trusted certificates",
            refused.Error,
            StringComparison.Ordinal);
        // Both events are still counted as waiting, so a refused link loses nothing.
        Assert.Equal($"Sent 0 events to {server.OtherAddress}:{server.Port}/{database}; 2 wait.\n", refused.Output);
    }

    [SkippableFact]
    public void With_the_documented_set_up_the_tablet_role_sends_over_a_verified_link_and_only_the_researcher_role_reads_it_back()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        Skip.If(server.OtherAddress is null, "this machine has no address beyond loopback to reach the server by");
        // Database() is not used here, because the roles in this test are to come from
        // server-setup.
        var database = new Npgsql.NpgsqlConnectionStringBuilder(server.NewDatabase()).Database!;
        string As(string role) => $"Host={server.OtherAddress};Port={server.Port};Database={database};Username={role};Timeout=15";
        app.Variables[SyncSecurity.RootCertificateVariable] = server.AuthorityFile!;

        // The setup has to come first: the statements below alter the roles it makes.
        var setup = app.RunCommand("analytics", "server-setup", "--to", As("pageweaver"));
        // The encryption setting decides how a password is stored, so it stands before the ALTER
        // ROLE statements and in the same call.
        server.Sql("postgres", "SET password_encryption = 'scram-sha-256'; " +
            $"ALTER ROLE {ServerRoles.DefaultTabletRole} PASSWORD 'TabletPony7'; ALTER ROLE {ServerRoles.DefaultResearcherRole} PASSWORD 'ReaderPony8'; " +
            $"GRANT {PostgresServer.PasswordGroup} TO {ServerRoles.DefaultTabletRole}, {ServerRoles.DefaultResearcherRole}");
        app.Variables[SyncPassword.PasswordVariable] = "TabletPony7";
        var sent = Sync(As(ServerRoles.DefaultTabletRole));
        // The tablet's role has just sent its events, yet reading them back must fail: it may add
        // to the table but not see it.
        var readByTablet = app.RunCommand("analytics", "export", "--from", As(ServerRoles.DefaultTabletRole));
        app.Variables[SyncPassword.PasswordVariable] = "ReaderPony8";
        var read = app.RunCommand("analytics", "export", "--from", As(ServerRoles.DefaultResearcherRole));
        var local = app.RunCommand("analytics", "export", "--data-dir", app.DataDir);

        Assert.True(setup.ExitCode == 0, setup.ToString());
        Assert.True(sent.ExitCode == 0, sent.ToString());
        Assert.StartsWith($"Sent 2 events to {server.OtherAddress}:{server.Port}/{database}; 0 wait.", sent.Output, StringComparison.Ordinal);
        Assert.Equal(1, readByTablet.ExitCode);
        Assert.Contains("permission denied for table usage_events", readByTablet.Error, StringComparison.Ordinal);
        // The researcher's export must match the local one to the letter, so the events came
        // through the server unchanged.
        Assert.Equal((0, local.Output), (read.ExitCode, read.Output));
        Assert.DoesNotContain("Pony", setup.ToString() + sent + readByTablet + read, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_reading_session_with_the_server_and_its_authority_in_the_preferences_ends_with_its_events_there_over_a_verified_link()
    {
        var database = Database();
        Skip.If(server.OtherAddress is null, "this machine has no address beyond loopback to reach the server by");
        // The server and its authority are written to the preferences before the run, and the
        // command line names neither, so the app can learn of them only from this file.
        var preferences = new PreferenceStore(Path.Combine(app.DataDir, "preferences.json"), () => DateTime.Now);
        preferences.SetString(SyncServerSetting.PreferenceKey, $"Host={server.OtherAddress};Port={server.Port};Database={database};Username={User};Timeout=15");
        preferences.SetString(SyncSecurity.RootCertificatePreference, server.AuthorityFile!);
        app.Variables[SyncPassword.PasswordVariable] = Password;
        var script = app.PathOf("read.txt");
        File.WriteAllText(script, "wait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\ntap Button_Home\nwait 1\nquit\n");

        var read = app.RunHeadless("--open-book", "1", "--language", "english", "--level", "1", "--script", script);

        Assert.True(read.ExitCode == 0, read.ToString());
        // The count is made over the server's own connection string, apart from the app and its
        // user.
        using var connection = new Npgsql.NpgsqlConnection(server.ConnectionString(database));
        connection.Open();
        using var count = new Npgsql.NpgsqlCommand("SELECT count(*) FROM usage_events", connection);
        // The local store holds the constructor's two events as well as the session's, so the
        // server is compared with its count and not with a fixed number.
        var stored = AnalyticsStore.ReadAll(app.DataDir)!.Count;
        Assert.True(stored > 0);
        // ExecuteScalar returns count(*) as a boxed long, and a boxed int would not equal it,
        // hence the cast.
        Assert.Equal((long)stored, count.ExecuteScalar());
        Assert.DoesNotContain("Pony", read + app.LogText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// This needs no server and so is a plain Fact: the string is turned down before a connection
    /// is tried, with exit code 2 where a refusal by the server gives 1.
    /// </summary>
    [Fact]
    public void A_password_written_into_the_connection_string_is_refused_before_anything_is_sent()
    {
        var refused = Sync("Host=db.school.example;Database=study;Username=t;Password=hunter2");

        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("the connection string holds a password; keep it in PGPASSWORD or a PostgreSQL password file instead", refused.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", refused.ToString(), StringComparison.Ordinal);
    }
}
