using Npgsql;

namespace Pageweaver.Analytics;

/// <summary>
/// Where a device sends its usage events: a PostgreSQL connection string taken from the command line, the
/// environment or the data folder's preferences, in that order. A connection string never holds the password: it
/// comes from PGPASSWORD or a PostgreSQL password file (<see cref="SyncPassword"/>), and no message ever shows one.
/// </summary>
public static class SyncServerSetting
{
    /// <summary>The environment variable that may hold the connection string.</summary>
    public const string EnvironmentVariable = "PAGEWEAVER_SYNC_SERVER";

    /// <summary>The preference that may hold the connection string, set by a teacher.</summary>
    public const string PreferenceKey = "SyncServer";

    /// <summary>The first connection string given: the command line's, the environment's, then the preference's; null when none is.</summary>
    public static string? Choose(string? commandLine, string? environment, string? preference) =>
        new[] { commandLine, environment, preference }.FirstOrDefault(text => !string.IsNullOrWhiteSpace(text));

    /// <summary>
    /// Reads a connection string for syncing, made verified by default (<see cref="SyncSecurity.Secure"/>) against
    /// <paramref name="rootCertificate"/> where the string names no root of its own; false with the reason when it
    /// cannot be read or holds a password.
    /// </summary>
    public static bool TryRead(string text, bool fromPreferences, out NpgsqlConnectionStringBuilder builder, out string problem, string? rootCertificate = null)
    {
        builder = new NpgsqlConnectionStringBuilder();
        problem = string.Empty;
        try
        {
            builder.ConnectionString = text;
        }
        catch (ArgumentException)
        {
            // The parser's own message can quote the text it refused, password and all.
            problem = "the server's connection string cannot be read";
            return false;
        }

        if (string.IsNullOrEmpty(builder.Host))
        {
            problem = "the server's connection string names no host";
            return false;
        }

        if (!string.IsNullOrEmpty(builder.Password))
        {
            // The preferences are a plain file, and a command line can be read by every user of the machine.
            problem = fromPreferences
                ? "the preferences hold a password for the server; keep it in PGPASSWORD or a PostgreSQL password file instead"
                : "the connection string holds a password; keep it in PGPASSWORD or a PostgreSQL password file instead";
            return false;
        }

        builder = SyncSecurity.Secure(builder, rootCertificate);
        return true;
    }

    /// <summary>The server as messages name it, host, port and database, never the user's password.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder builder) =>
        $"{builder.Host}:{builder.Port}/{builder.Database ?? builder.Username ?? "postgres"}";
}
