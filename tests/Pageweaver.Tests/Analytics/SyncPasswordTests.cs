/*
 * Checks where the sync to the PostgreSQL server takes its password from, and when a password file
 * is refused. Apply runs SyncPassword.TryApply on a connection string with a made-up environment,
 * and File writes password files with chosen permissions into a temporary home folder. The tests
 * compare the outcome, the password and file set on the connection, and the problem text.
 */
using Npgsql;
using Pageweaver.Analytics;
using Xunit;

namespace Pageweaver.Tests.Analytics;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SyncPasswordTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    private string File(string name, UnixFileMode mode)
    {
        var path = home.File(name);
        System.IO.File.WriteAllText(path, "*:*:*:*:Secret5\n");
        System.IO.File.SetUnixFileMode(path, mode);
        return path;
    }

    /// <summary>
    /// Returns everything TryApply can change as one tuple, so a single comparison also shows that
    /// the other fields were left alone.
    /// </summary>
    private (bool Applied, string? Password, string? Passfile, string Problem) Apply(string connection, params (string Name, string Value)[] variables)
    {
        var environment = variables.ToDictionary(v => v.Name, v => v.Value);
        // HOME points to the temporary folder unless a test sets it, so a password file in the
        // real home folder can't affect the result.
        environment.TryAdd("HOME", home.Path);
        var server = new NpgsqlConnectionStringBuilder(connection);
        var applied = SyncPassword.TryApply(server, name => environment.GetValueOrDefault(name), out var problem);
        return (applied, server.Password, server.Passfile, problem);
    }

    [Fact]
    public void PGPASSWORD_gives_the_password_before_any_file()
    {
        // Other users can read this file, so it would be refused if it were checked. Success
        // therefore shows that the variable is taken first.
        File(".pgpass", UnixFileMode.UserRead | UnixFileMode.OtherRead);

        Assert.Equal((true, "FromTheEnvironment1", null, string.Empty), Apply("Host=db", ("PGPASSWORD", "FromTheEnvironment1")));
    }

    [Theory]
    [InlineData(".pgpass", OwnerOnly, true)]
    [InlineData(".pgpass", UnixFileMode.UserRead, true)]
    [InlineData(".pgpass", OwnerOnly | UnixFileMode.GroupRead, false)]
    [InlineData(".pgpass", OwnerOnly | UnixFileMode.OtherRead, false)]
    [InlineData(".pgpass", OwnerOnly | UnixFileMode.OtherWrite, false)]
    public void The_password_file_in_the_home_folder_is_used_only_when_its_owner_alone_can_read_it(string name, UnixFileMode mode, bool used)
    {
        var path = File(name, mode);

        var applied = Apply("Host=db");

        Assert.Equal(used, applied.Applied);
        Assert.Equal(used ? path : null, applied.Passfile);
        Assert.Null(applied.Password);
        Assert.Equal(
            used ? string.Empty : $"the password file {path} can be read by other users of this machine; make it readable by its owner only (chmod 600 {path})",
            applied.Problem);
    }

    [Fact]
    public void A_password_file_named_by_the_connection_string_or_PGPASSFILE_is_checked_and_must_exist()
    {
        var named = File("study.pass", OwnerOnly);
        var open = File("open.pass", OwnerOnly | UnixFileMode.GroupRead);
        var missing = home.File("missing.pass");

        // The connection string's file wins over PGPASSFILE, whose file is group-readable and is
        // refused on the next line when it stands alone.
        Assert.Equal((true, null, named, string.Empty), Apply($"Host=db;Passfile={named}", ("PGPASSFILE", open)));
        Assert.False(Apply("Host=db", ("PGPASSFILE", open)).Applied);
        Assert.Equal((false, null, null, $"the password file {missing} does not exist"), Apply("Host=db", ("PGPASSFILE", missing)));
        // No .pgpass exists in this home folder. Unlike a missing file that was named explicitly,
        // that is no failure: nothing is set and no problem is given.
        Assert.Equal((true, null, null, string.Empty), Apply("Host=db"));
    }
}
