/*
 * Runs real syncs from a local SQLite store to PostgreSQL servers and checks both the reported
 * outcome and what arrived. The constructor puts five events in the store; Database gets a
 * database for the test, or skips it when the server is unavailable; Sync turns connection text
 * into a setting and runs one sync; EventsOn then counts the rows over a connection of its own.
 * The servers are class fixtures shared by the tests, so a role made by one test is still there
 * for the next.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.TestSupport;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

/// <summary>A sync's link to an encrypted server: sent when the server is verified, refused with its reason when not.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class VerifiedSyncTests : IClassFixture<EncryptedPostgresServer>, IClassFixture<PostgresServer>, IDisposable
{
    private const string PasswordUser = "teacher";
    private const string RightPassword = "RightHorseBattery7";

    private readonly EncryptedPostgresServer encrypted;
    private readonly PostgresServer plain;
    private readonly TempFolder device = new();
    private readonly TempFolder files = new();
    private readonly MemoryLogSink log = new();

    public VerifiedSyncTests(EncryptedPostgresServer encrypted, PostgresServer plain)
    {
        this.encrypted = encrypted;
        this.plain = plain;
        Log.AddSink(log);
        // Disposed when the constructor ends, so the client is finished with the store before a
        // test syncs it.
        using var client = new SqliteAnalyticsClient(device.Path, () => new DateTime(2026, 3, 2, 10, 15, 0, DateTimeKind.Local));
        for (var i = 0; i < 5; i++)
        {
            client.LogEvent("IN_APP_TOUCH", [Integer("TABLET_ID", 5001), String("LABEL", "Text_cat")]);
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        // Pooled SQLite connections can keep the store's file open after they are disposed, so the
        // pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        device.Dispose();
        files.Dispose();
    }

    private string Database(PostgresServer server)
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        // Only the name is returned, because each test builds its own connection text with the
        // host, user and protection it is about.
        return new NpgsqlConnectionStringBuilder(server.NewDatabase()).Database!;
    }

    private static SyncOutcome Sync(string folder, string connection, string? rootCertificate)
    {
        Assert.True(SyncServerSetting.TryRead(connection, fromPreferences: false, out var server, out var problem, rootCertificate), problem);
        // A batch of 2 makes the five events take several rounds, 2 + 2 + 1, so the count of 5
        // also covers going on from one batch to the next.
        return ServerSync.Run(folder, server, () => DateTime.UtcNow, batchSize: 2);
    }

    private static long EventsOn(PostgresServer server, string database)
    {
        using var connection = new NpgsqlConnection(server.ConnectionString(database));
        connection.Open();
        // to_regclass gives null for a missing table instead of an error. A refused sync may never
        // have created the table, and that counts as zero events.
        using var exists = new NpgsqlCommand("SELECT to_regclass('usage_events') IS NOT NULL", connection);
        if (exists.ExecuteScalar() is not true)
        {
            return 0;
        }

        using var count = new NpgsqlCommand("SELECT count(*) FROM usage_events", connection);
        return (long)count.ExecuteScalar()!;
    }

    /// <summary>
    /// Writes one line in PostgreSQL's password file form, host:port:database:user:password, with *
    /// matching any value. The mode is set explicitly because the tests depend on who may read the
    /// file.
    /// </summary>
    private string PasswordFile(string password, UnixFileMode mode)
    {
        var path = files.File("pgpass-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, $"*:*:*:{PasswordUser}:{password}\n");
        File.SetUnixFileMode(path, mode);
        return path;
    }

    private void EnsurePasswordUser()
    {
        try
        {
            // Roles belong to the whole cluster, not to one database, so a second test finds this
            // one in place. Any other failure is not caught and fails the test.
            encrypted.CreatePasswordRole(PasswordUser, RightPassword);
        }
        catch (InvalidOperationException e) when (e.Message.Contains("already exists", StringComparison.Ordinal))
        {
            // Made by an earlier test on this cluster.
        }
    }

    [SkippableFact]
    public void A_server_reached_over_the_network_is_verified_by_default_and_takes_every_event()
    {
        var database = Database(encrypted);
        Skip.If(encrypted.OtherAddress is null, "this machine has no address beyond loopback to reach the server by");
        // Names no SSL Mode, so the VerifyFull found at the end of the test is the default for an
        // address beyond loopback.
        var connection = $"Host={encrypted.OtherAddress};Port={encrypted.Port};Username=pageweaver;Database={database};Timeout=15";

        var outcome = Sync(device.Path, connection, encrypted.AuthorityFile);

        Assert.Equal(new SyncOutcome(true, 5, 0, null), outcome);
        Assert.Equal(5, EventsOn(encrypted, database));
        Assert.True(SyncServerSetting.TryRead(connection, false, out var server, out _, encrypted.AuthorityFile));
        Assert.Equal((SslMode.VerifyFull, SyncProtection.Verified), (server.SslMode, SyncSecurity.ProtectionOf(server)));
    }

    [SkippableTheory]
    [InlineData("signed by another authority")]
    [InlineData("signed by no authority the system trusts")]
    [InlineData("for another name")]
    [InlineData("a server without encryption")]
    [InlineData("a wrong password")]
    [InlineData("a password file others can read")]
    public void A_server_that_cannot_be_made_sure_of_is_refused_with_the_reason_and_nothing_is_sent(string situation)
    {
        var server = situation == "a server without encryption" ? plain : encrypted;
        var database = Database(server);
        // The mode is spelled out because these cases connect over loopback, and the default is
        // checked only for a network address.
        var verified = $"Port={server.Port};Database={database};SSL Mode=VerifyFull;Timeout=15";
        string connection = $"Host=127.0.0.1;Username=pageweaver;{verified}";
        string? root = encrypted.AuthorityFile;
        string expected;
        string refused;
        switch (situation)
        {
            case "signed by another authority":
                // A sound authority, but not the one that signed the server's certificate. Only
                // its PEM file is needed once the block ends.
                using (var other = TestCertificates.Authority("Someone else's authority"))
                {
                    root = files.File("other.crt");
                    TestCertificates.WritePem(other, root);
                }

                expected = $"the server's certificate is not trusted: it is not signed by the root certificate {root}";
                refused = "certificate not trusted";
                break;
            case "signed by no authority the system trusts":
                // With no root file the check falls back on the machine's own trusted
                // certificates, which do not include the test authority.
                root = null;
                expected = "the server's certificate is not trusted: it is not signed by any of this machine's trusted certificates";
                refused = "certificate not trusted";
                break;
            case "for another name":
                // Reaches the same server with the right root, so only the name differs: the
                // certificate is for 127.0.0.1.
                connection = $"Host=localhost;Username=pageweaver;{verified}";
                expected = "the server's certificate does not match its name: it is for 127.0.0.1";
                refused = "name does not match";
                break;
            case "a server without encryption":
                expected = "the server offers no encryption";
                refused = "server offers no encryption";
                break;
            case "a wrong password":
                EnsurePasswordUser();
                // The file is private to its owner, so it is accepted and the server itself
                // refuses the password.
                connection = $"Host=127.0.0.1;Username={PasswordUser};Passfile={PasswordFile("NotTheRightOne3", UnixFileMode.UserRead | UnixFileMode.UserWrite)};{verified}";
                expected = $"the server refused the password for user {PasswordUser}";
                refused = "password refused";
                break;
            default:
                EnsurePasswordUser();
                // The password is right here; only the read rights for group and others cause the
                // refusal.
                var readable = PasswordFile(RightPassword, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                connection = $"Host=127.0.0.1;Username={PasswordUser};Passfile={readable};{verified}";
                expected = $"the password file {readable} can be read by other users of this machine; make it readable by its owner only (chmod 600 {readable})";
                refused = "password file refused";
                break;
        }

        var outcome = Sync(device.Path, connection, root);

        Assert.False(outcome.Succeeded);
        Assert.Equal((0L, 5L), (outcome.Sent, outcome.Waiting));
        // Only the start is compared, since the name mismatch goes on to say which host was asked
        // for; that ending is checked last.
        Assert.StartsWith(expected, outcome.Failure, StringComparison.Ordinal);
        Assert.Equal(refused, outcome.Refused);
        // The log carries the whole reason, while Refused holds the short form.
        Assert.Contains(log.At(LogLevel.Warning), line => line.EndsWith(": " + outcome.Failure, StringComparison.Ordinal));
        Assert.Equal(0, EventsOn(server, database));
        if (situation == "for another name")
        {
            Assert.EndsWith(", not localhost", outcome.Failure, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public void The_password_from_a_file_only_its_owner_can_read_lets_the_sync_in_and_is_never_written_anywhere()
    {
        var database = Database(encrypted);
        EnsurePasswordUser();
        // The sync has to create its table in this new database, so the password user is made its
        // owner.
        encrypted.Sql("postgres", $"ALTER DATABASE {database} OWNER TO {PasswordUser}");
        var owned = PasswordFile(RightPassword, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var wrong = files.File("wrong");
        File.WriteAllText(wrong, $"*:*:*:{PasswordUser}:WrongHorse9\n");
        // Readable by the owner only, so the password is what gets refused and not the file.
        File.SetUnixFileMode(wrong, UnixFileMode.UserRead);
        var verified = $"Host=127.0.0.1;Port={encrypted.Port};Database={database};Username={PasswordUser};SSL Mode=VerifyFull;Timeout=15";

        // The refused try comes first and must leave all five events waiting, which the second
        // sync then sends.
        var refused = Sync(device.Path, verified + $";Passfile={wrong}", encrypted.AuthorityFile);
        var sent = Sync(device.Path, verified + $";Passfile={owned}", encrypted.AuthorityFile);
        var export = new StringWriter();
        AnalyticsExport.Write(device.Path, AnalyticsExportFormat.JsonLines, export);
        Assert.True(SyncServerSetting.TryRead(verified, false, out var server, out _, encrypted.AuthorityFile));
        var serverExport = new StringWriter();
        // The setting was read without a password file, so the export adds the accepted one to its
        // own connection.
        var exported = AnalyticsExport.Write(visit => ServerEvents.ForEach(new NpgsqlConnectionStringBuilder(server.ConnectionString) { Passfile = owned }, visit), AnalyticsExportFormat.JsonLines, serverExport);
        Assert.True(exported == AnalyticsExportResult.Complete, string.Join("\n", log.Entries.Select(e => e.Message)));

        Assert.Equal($"the server refused the password for user {PasswordUser}", refused.Failure);
        Assert.Equal(new SyncOutcome(true, 5, 0, null), sent);
        // Gathers every log message, the failure text, both exports and the raw content of the
        // files in the device folder, to be searched for either password.
        var written = string.Join("\n", log.Entries.Select(e => e.Message)) + refused.Failure + export + serverExport +
            string.Concat(Directory.GetFiles(device.Path, "*", SearchOption.AllDirectories).Select(f => File.ReadAllText(f)));
        Assert.DoesNotContain(RightPassword, written, StringComparison.Ordinal);
        Assert.DoesNotContain("WrongHorse9", written, StringComparison.Ordinal);
        // Shows that the server export really held the five events, so the searches above did not
        // pass on empty output.
        Assert.Equal(5, serverExport.ToString().Split('\n').Count(line => line.Contains("Text_cat", StringComparison.Ordinal)));
    }
}
