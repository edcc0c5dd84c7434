using System.Data.Common;
using System.Net;
using Npgsql;

namespace Pageweaver.Analytics;

/// <summary>
/// Makes a sync's connection encrypted and its server verified unless the connection string weakens that itself: with
/// no SSL Mode given, the link takes <c>SSL Mode=VerifyFull</c>, the server's certificate checked against the system's
/// trusted certificates or the root certificate the settings name. A server on the loopback address is left as given.
/// </summary>
public static class SyncSecurity
{
    /// <summary>The environment variable that may name the root certificate the server's certificate is checked against.</summary>
    public const string RootCertificateVariable = "PAGEWEAVER_SYNC_ROOT_CERT";

    /// <summary>The preference that may name that root certificate, set by a teacher.</summary>
    public const string RootCertificatePreference = "SyncRootCertificate";

    /// <summary>The root certificate to use: the environment's, then the preference's; null when neither names one.</summary>
    public static string? ChooseRootCertificate(string? environment, string? preference) =>
        new[] { environment, preference }.FirstOrDefault(text => !string.IsNullOrWhiteSpace(text))?.Trim();

    /// <summary>
    /// The settings a sync connects with: verified encryption where the connection string asks for nothing weaker, and
    /// <paramref name="rootCertificate"/> as the trusted root where it names none.
    /// </summary>
    public static NpgsqlConnectionStringBuilder Secure(NpgsqlConnectionStringBuilder server, string? rootCertificate)
    {
        var builder = new NpgsqlConnectionStringBuilder(server.ConnectionString);
        var given = Given(server, "SSL Mode");
        if (IsLoopback(builder.Host) && !given)
        {
            return builder;
        }

        if (!given)
        {
            builder.SslMode = SslMode.VerifyFull;
        }

        if (builder.SslMode is SslMode.VerifyFull or SslMode.VerifyCA && string.IsNullOrEmpty(builder.RootCertificate) && !string.IsNullOrWhiteSpace(rootCertificate))
        {
            builder.RootCertificate = Path.GetFullPath(rootCertificate);
        }

        return builder;
    }

    /// <summary>How the link made from <paramref name="secured"/> (the settings <see cref="Secure"/> gave) is protected.</summary>
    public static SyncProtection ProtectionOf(NpgsqlConnectionStringBuilder secured)
    {
        if (IsLoopback(secured.Host))
        {
            return SyncProtection.Loopback;
        }

        return secured.SslMode switch
        {
            SslMode.VerifyFull => SyncProtection.Verified,
            SslMode.Require or SslMode.VerifyCA => SyncProtection.NotVerified,
            _ => SyncProtection.NotEncrypted,
        };
    }

    /// <summary>
    /// True when every host of <paramref name="host"/> is this machine: <c>localhost</c>, a loopback address or a
    /// Unix socket folder. Only the text counts: a name that merely resolves to a loopback address is not taken on trust.
    /// </summary>
    public static bool IsLoopback(string? host)
    {
        var hosts = HostsOf(host);
        return hosts.Count > 0 && hosts.All(IsLoopbackHost);
    }

    /// <summary>Each host of a connection string's host list, without its own port or an IPv6 address's brackets.</summary>
    internal static IReadOnlyList<string> HostsOf(string? host) =>
        (host ?? string.Empty).Split(',').Select(one => Bare(one.Trim())).Where(one => one.Length > 0).ToList();

    private static bool IsLoopbackHost(string host) =>
        host.StartsWith('/') ||
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) ||
        (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));

    // A host of a list may carry its own port ("db1:5433", "[::1]:5433"); a bare IPv6 address has colons of its own.
    private static string Bare(string host)
    {
        if (host.StartsWith('['))
        {
            var end = host.IndexOf(']', StringComparison.Ordinal);
            return end < 0 ? host : host[1..end];
        }

        var colon = host.LastIndexOf(':');
        return colon > 0 && host.IndexOf(':', StringComparison.Ordinal) == colon ? host[..colon] : host;
    }

    // The client's builder writes back only the keys that were given, under their own names.
    private static bool Given(NpgsqlConnectionStringBuilder builder, string key) =>
        new DbConnectionStringBuilder { ConnectionString = builder.ConnectionString }.ContainsKey(key);
}
