/*
 * Checks how the sync's connection to its server is secured. SyncSecurity.Secure fills in the SSL
 * mode and root certificate that a connection string leaves open, ProtectionOf rates the result,
 * and ChooseRootCertificate picks the certificate setting that is handed to Secure. All of it
 * works on connection strings alone, so no server is contacted.
 */
using Npgsql;
using Pageweaver.Analytics;
using Xunit;

namespace Pageweaver.Tests.Analytics;

public sealed class SyncSecurityTests
{
    /// <summary>
    /// With no SSL mode given, the host decides: db becomes VerifyFull, while 127.x addresses,
    /// localhost, ::1 and a socket path keep Prefer. A list with one remote host counts as remote,
    /// and so does localhost.school.example, which only begins like the local name. A mode that is
    /// written out is kept, even a weaker one.
    /// </summary>
    [Theory]
    [InlineData("Host=db.school.example", SslMode.VerifyFull, SyncProtection.Verified)]
    [InlineData("Host=10.1.2.3;Port=5433", SslMode.VerifyFull, SyncProtection.Verified)]
    [InlineData("Host=db;SSL Mode=VerifyFull", SslMode.VerifyFull, SyncProtection.Verified)]
    [InlineData("Host=db;sslmode=require", SslMode.Require, SyncProtection.NotVerified)]
    [InlineData("Host=db;SSL Mode=VerifyCA", SslMode.VerifyCA, SyncProtection.NotVerified)]
    [InlineData("Host=db;SSL Mode=Prefer", SslMode.Prefer, SyncProtection.NotEncrypted)]
    [InlineData("Host=db;SslMode=Disable", SslMode.Disable, SyncProtection.NotEncrypted)]
    [InlineData("Host=127.0.0.1", SslMode.Prefer, SyncProtection.Loopback)]
    [InlineData("Host=127.8.0.1", SslMode.Prefer, SyncProtection.Loopback)]
    [InlineData("Host=localhost;SSL Mode=Disable", SslMode.Disable, SyncProtection.Loopback)]
    [InlineData("Host=::1", SslMode.Prefer, SyncProtection.Loopback)]
    [InlineData("Host=/var/run/postgresql", SslMode.Prefer, SyncProtection.Loopback)]
    [InlineData("Host=localhost,db.school.example", SslMode.VerifyFull, SyncProtection.Verified)]
    [InlineData("Host=localhost.school.example", SslMode.VerifyFull, SyncProtection.Verified)]
    [InlineData("Host=vm", SslMode.VerifyFull, SyncProtection.Verified)]
    public void A_server_beyond_this_machine_is_verified_unless_the_connection_string_itself_says_otherwise(string text, SslMode mode, SyncProtection protection)
    {
        var secured = SyncSecurity.Secure(new NpgsqlConnectionStringBuilder(text), rootCertificate: null);

        Assert.Equal((mode, protection), (secured.SslMode, SyncSecurity.ProtectionOf(secured)));
        // Securing a second time must change nothing, so a mode filled in by the first call has to
        // read like one the user wrote.
        Assert.Equal(secured.ConnectionString, SyncSecurity.Secure(secured, null).ConnectionString);
    }

    /// <summary>
    /// The setting is used only where the mode ends as VerifyFull and the string names no
    /// certificate. Require and loopback links leave it unset.
    /// </summary>
    [Theory]
    [InlineData("Host=db", "/etc/study/root.crt", "/etc/study/root.crt")]
    [InlineData("Host=db;SSL Mode=VerifyFull", "/etc/study/root.crt", "/etc/study/root.crt")]
    [InlineData("Host=db;Root Certificate=/own/root.crt", "/etc/study/root.crt", "/own/root.crt")]
    [InlineData("Host=db;SSL Mode=Require", "/etc/study/root.crt", null)]
    [InlineData("Host=127.0.0.1", "/etc/study/root.crt", null)]
    [InlineData("Host=db", null, null)]
    public void The_root_certificate_of_the_settings_serves_a_verified_link_that_names_none_of_its_own(string text, string? setting, string? used) =>
        Assert.Equal(used, SyncSecurity.Secure(new NpgsqlConnectionStringBuilder(text), setting).RootCertificate);

    [Fact]
    public void The_environment_names_the_root_certificate_before_the_preferences()
    {
        Assert.Equal("/a.crt", SyncSecurity.ChooseRootCertificate("/a.crt", "/b.crt"));
        // A blank value counts as not set, so a single space falls through to the second choice.
        Assert.Equal("/b.crt", SyncSecurity.ChooseRootCertificate(" ", "/b.crt"));
        Assert.Null(SyncSecurity.ChooseRootCertificate(null, ""));
    }
}
