using Npgsql;

namespace Pageweaver.Analytics;

/// <summary>
/// Where a sync's password comes from: <c>PGPASSWORD</c>, or a PostgreSQL password file (the one the connection string
/// or <c>PGPASSFILE</c> names, else <c>~/.pgpass</c>) that only its owner can read. Never from a connection string, so
/// never from the preferences, and never written anywhere by the app.
/// </summary>
public static class SyncPassword
{
    /// <summary>The environment variable that may hold the password.</summary>
    public const string PasswordVariable = "PGPASSWORD";

    /// <summary>The environment variable that may name the password file.</summary>
    public const string PasswordFileVariable = "PGPASSFILE";

    private const UnixFileMode OthersMayUse =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Gives <paramref name="server"/> its password from <paramref name="environment"/> or names the password file it is
    /// to be read from; false with the reason when the file named is missing or others than its owner can read it.
    /// </summary>
    public static bool TryApply(NpgsqlConnectionStringBuilder server, Func<string, string?> environment, out string problem)
    {
        problem = string.Empty;
        if (environment(PasswordVariable) is { Length: > 0 } password)
        {
            server.Password = password;
            return true;
        }

        var named = !string.IsNullOrEmpty(server.Passfile) ? server.Passfile : environment(PasswordFileVariable);
        var path = !string.IsNullOrEmpty(named) ? Path.GetFullPath(named) : DefaultFile(environment);
        if (path is null || !File.Exists(path))
        {
            if (!string.IsNullOrEmpty(named))
            {
                problem = $"the password file {path} does not exist";
                return false;
            }

            return true;
        }

        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OthersMayUse) != 0)
        {
            problem = $"the password file {path} can be read by other users of this machine; make it readable by its owner only (chmod 600 {path})";
            return false;
        }

        server.Passfile = path;
        return true;
    }

    private static string? DefaultFile(Func<string, string?> environment)
    {
        var home = environment("HOME") is { Length: > 0 } set ? set : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 0 ? Path.Combine(home, ".pgpass") : null;
    }
}
