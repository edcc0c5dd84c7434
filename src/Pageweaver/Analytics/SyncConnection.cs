using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Npgsql;

namespace Pageweaver.Analytics;

/// <summary>
/// Opens the connection a sync or a server export works on: encrypted and verified unless the connection string
/// weakens it (<see cref="SyncSecurity"/>), with the password from <see cref="SyncPassword"/>. A refusal is a
/// <see cref="SyncException"/> that says why in plain words: the certificate is not trusted, its name does not match,
/// the server offers no encryption, the password was refused.
/// </summary>
public static class SyncConnection
{
    /// <summary>Opens a connection to <paramref name="server"/>; <paramref name="environment"/> (the process's by default) gives the password settings.</summary>
    public static NpgsqlConnection Open(NpgsqlConnectionStringBuilder server, Func<string, string?>? environment = null)
    {
        var secured = SyncSecurity.Secure(server, rootCertificate: null);
        if (!SyncPassword.TryApply(secured, environment ?? Environment.GetEnvironmentVariable, out var problem))
        {
            throw new SyncException(problem, "password file refused");
        }

        CheckRootCertificate(secured.RootCertificate);
        var connection = new NpgsqlConnection(secured.ConnectionString);
        try
        {
            connection.Open();
            return connection;
        }
        catch (NpgsqlException e)
        {
            connection.Dispose();
            throw Refusal(e, secured);
        }
    }

    /// <summary>Why the server refused the connection, or the client refused the server, in words a teacher can act on.</summary>
    private static SyncException Refusal(NpgsqlException e, NpgsqlConnectionStringBuilder secured)
    {
        if (e is PostgresException postgres)
        {
            return postgres.SqlState switch
            {
                PostgresErrorCodes.InvalidPassword => new SyncException($"the server refused the password for user {secured.Username}", "password refused"),
                PostgresErrorCodes.InvalidAuthorizationSpecification => new SyncException(postgres.MessageText, "not let in by the server"),
                _ => new SyncException(postgres.MessageText),
            };
        }

        var required = secured.SslMode is SslMode.Require or SslMode.VerifyCA or SslMode.VerifyFull;
        if (required && e.InnerException is null or AuthenticationException)
        {
            if (ServerCertificateCheck.Explain(secured) is { } reason)
            {
                return reason;
            }
        }

        // The client's own words for a missing password; it has no code of its own to tell it by.
        if (e.Message.StartsWith("No password has been provided", StringComparison.Ordinal))
        {
            return new SyncException($"the server asks for a password for user {secured.Username} and none was given: set {SyncPassword.PasswordVariable} or a password file", "no password given");
        }

        return new SyncException(e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
    }

    private static void CheckRootCertificate(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        try
        {
            var roots = new X509Certificate2Collection();
            roots.ImportFromPemFile(path);
            if (roots.Count == 0)
            {
                throw new SyncException($"the root certificate {path} holds no certificate", "root certificate unreadable");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new SyncException($"the root certificate {path} cannot be read: {e.Message}", "root certificate unreadable");
        }
    }
}
