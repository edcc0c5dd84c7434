using Npgsql;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Analytics;

/// <summary>
/// Readies a study's server, run once by its administrator with a role that owns the database: makes or moves the
/// usage layout and makes the tablet and researcher roles with their rights (<see cref="ServerRoles"/>).
/// </summary>
public static class ServerSetup
{
    /// <summary>Sets up <paramref name="server"/> and says what was made on <paramref name="output"/>; false, with the reason logged as an error, when it could not.</summary>
    public static bool Run(NpgsqlConnectionStringBuilder server, string tabletRole, string researcherRole, TextWriter output)
    {
        var where = SyncServerSetting.Describe(server);
        try
        {
            using var connection = SyncConnection.Open(ServerSync.WithDefaults(server));
            ServerSchema.Ensure(connection);
            ServerRoles.Grant(connection, tabletRole, researcherRole);
            output.WriteLine($"The usage layout (version {ServerSchema.Version}) is ready on {where}: {tabletRole} may send events, {researcherRole} may read them.");
            output.WriteLine($"Give each role a password (in psql: \\password {tabletRole}) and let it in over TLS in pg_hba.conf; docs/usage-server.md shows how.");
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or SyncException or InvalidOperationException or TimeoutException)
        {
            Log.Error("The usage layout could not be set up on {0}: {1}", where, e is PostgresException postgres ? postgres.MessageText : e.Message);
            return false;
        }
    }
}
