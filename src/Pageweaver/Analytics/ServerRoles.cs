using System.Text;
using System.Text.RegularExpressions;
using Npgsql;

namespace Pageweaver.Analytics;

/// <summary>
/// The study's two roles on the server, each able to do its job and nothing more. The tablet role may add events,
/// read the layout's version and ask, through two functions that run with the layout owner's rights, the highest seq
/// the server holds of a device and whether the server's copy of one of the device's events is the one the tablet
/// holds: it never reads an event, changes the layout or removes anything. The researcher role may read the events
/// and the views, and write nothing.
/// </summary>
public static partial class ServerRoles
{
    /// <summary>The tablets' role unless the administrator names another.</summary>
    public const string DefaultTabletRole = "pageweaver_tablet";

    /// <summary>The researchers' role unless the administrator names another.</summary>
    public const string DefaultResearcherRole = "pageweaver_researcher";

    /// <summary>The function that answers the highest seq the server holds, or was told to forget, of a device.</summary>
    public const string HeldSeqFunction = "pageweaver_held_seq";

    /// <summary>The function that answers whether the server's copy of a device's event is the one the tablet holds.</summary>
    public const string SameEventFunction = "pageweaver_same_event";

    private const string HeldSeqSignature = HeldSeqFunction + "(uuid)";
    private const string SameEventSignature = SameEventFunction + "(uuid, bigint, text, timestamp with time zone, jsonb)";

    /// <summary>True when <paramref name="name"/> can name a role: lower-case letters, digits and underscores, starting with a letter, at most 63.</summary>
    public static bool IsRoleName(string name) => RoleName().IsMatch(name);

    /// <summary>
    /// Makes the layout's two functions a tablet asks through, in the layout's schema. They run with the layout
    /// owner's rights, so their search path is fixed to that schema (temporary objects last), only the roles given
    /// the right may run them, and they answer only about the device the caller names.
    /// </summary>
    internal static void MakeDeviceFunctions(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        var path = $"{Quote(Schema(connection, transaction))}, pg_temp";
        Execute(connection, transaction, $"""
            CREATE OR REPLACE FUNCTION {HeldSeqFunction}(device uuid) RETURNS bigint
                LANGUAGE sql STABLE SECURITY DEFINER SET search_path = {path}
                AS $$ SELECT greatest((SELECT max(seq) FROM {ServerSchema.EventsTable} WHERE device_id = device),
                                      (SELECT max(through_seq) FROM forgotten_events WHERE device_id = device), 0) $$;
            CREATE OR REPLACE FUNCTION {SameEventFunction}(device uuid, wanted bigint, name text, stored timestamptz, parameters jsonb) RETURNS boolean
                LANGUAGE sql STABLE SECURITY DEFINER SET search_path = {path}
                AS $$ SELECT event = name AND stored_utc IS NOT DISTINCT FROM stored AND (params = parameters OR params_as_sent IS NOT NULL)
                      FROM {ServerSchema.EventsTable} WHERE device_id = device AND seq = wanted $$;
            REVOKE ALL ON FUNCTION {HeldSeqSignature}, {SameEventSignature} FROM PUBLIC;
            """);
    }

    /// <summary>
    /// Throws a <see cref="SyncException"/> that says what to do when the connected role may not make the layout
    /// (<paramref name="found"/> 0) or move it from an older version: a tablet's role never changes the layout.
    /// </summary>
    internal static void CheckMayChangeLayout(NpgsqlConnection connection, NpgsqlTransaction transaction, int found)
    {
        using var command = new NpgsqlCommand(
            "SELECT current_user::text, " + (found == 0
                ? "coalesce(has_schema_privilege(current_schema(), 'CREATE'), false)"
                : $"coalesce(pg_has_role((SELECT relowner FROM pg_class WHERE oid = to_regclass('{ServerSchema.EventsTable}')), 'USAGE'), false)"),
            connection,
            transaction);
        using var reader = command.ExecuteReader();
        reader.Read();
        var (user, allowed) = (reader.GetString(0), reader.GetBoolean(1));
        if (!allowed)
        {
            throw found == 0
                ? new SyncException($"the server has no usage layout yet, and {user} may not make it: the study's administrator makes it with analytics server-setup", "no usage layout on the server")
                : new SyncException($"the server's usage layout is version {found}, older than this app's {ServerSchema.Version}, and {user} may not move it: the study's administrator moves it with analytics server-setup", "server's layout too old");
        }
    }

    /// <summary>
    /// Makes the two roles (login roles without a password, when they do not exist yet) and gives each exactly its
    /// rights on the layout in <paramref name="connection"/>'s database; throws a <see cref="SyncException"/> when a
    /// role of that name exists and may do more than its job.
    /// </summary>
    public static void Grant(NpgsqlConnection connection, string tabletRole, string researcherRole)
    {
        using var transaction = connection.BeginTransaction();
        foreach (var role in new[] { tabletRole, researcherRole })
        {
            if (Powers(connection, transaction, role) is { } powers)
            {
                if (powers.Length > 0)
                {
                    throw new SyncException($"the role {role} exists and may do more than its job ({powers}); name another role or take those rights from it");
                }
            }
            else
            {
                Execute(connection, transaction, $"CREATE ROLE {Quote(role)} LOGIN");
            }
        }

        // Made again here, so a layout whose version already matched gets them too.
        MakeDeviceFunctions(connection, transaction);
        Execute(connection, transaction, GrantsSql(Schema(connection, transaction), Quote(tabletRole), Quote(researcherRole)));
        transaction.Commit();
    }

    private static string GrantsSql(string schema, string tablet, string researcher)
    {
        var tables = ServerDictionary.Objects.Select(o => Quote(o.Name)).ToList();
        var views = ServerDictionary.Objects.Where(o => o.IsView).Select(o => Quote(o.Name)).ToList();
        var sql = new StringBuilder();
        sql.AppendLine($"REVOKE CREATE ON SCHEMA {Quote(schema)} FROM PUBLIC;");
        sql.AppendLine($"GRANT USAGE ON SCHEMA {Quote(schema)} TO {tablet}, {researcher};");
        sql.AppendLine($"REVOKE ALL ON {string.Join(", ", tables)} FROM PUBLIC, {tablet}, {researcher};");
        sql.AppendLine($"GRANT SELECT ON pageweaver_schema TO {tablet}, {researcher};");
        sql.AppendLine($"GRANT INSERT ON {ServerSchema.EventsTable} TO {tablet};");
        sql.AppendLine($"REVOKE ALL ON FUNCTION {HeldSeqSignature}, {SameEventSignature} FROM PUBLIC, {researcher};");
        sql.AppendLine($"GRANT EXECUTE ON FUNCTION {HeldSeqSignature}, {SameEventSignature} TO {tablet};");
        sql.AppendLine($"GRANT SELECT ON {ServerSchema.EventsTable}, {string.Join(", ", views)} TO {researcher};");
        return sql.ToString();
    }

    /// <summary>What more than logging in the role may do; empty for none, null when there is no such role.</summary>
    private static string? Powers(NpgsqlConnection connection, NpgsqlTransaction transaction, string role)
    {
        using var command = new NpgsqlCommand(
            "SELECT concat_ws(', ', CASE WHEN rolsuper THEN 'superuser' END, CASE WHEN rolcreaterole THEN 'makes roles' END, " +
            "CASE WHEN rolcreatedb THEN 'makes databases' END, CASE WHEN rolbypassrls THEN 'bypasses row security' END, " +
            "CASE WHEN rolname = current_user THEN 'it is the role running this set-up' END) FROM pg_roles WHERE rolname = $1",
            connection,
            transaction);
        command.Parameters.Add(new NpgsqlParameter { Value = role });
        return command.ExecuteScalar() as string;
    }

    private static string Schema(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        using var command = new NpgsqlCommand("SELECT current_schema()", connection, transaction);
        return command.ExecuteScalar() as string ?? throw new SyncException("the connection's search path names no schema to hold the layout");
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }

    // Names reach the SQL only after IsRoleName or from the server itself; quoting keeps them one name whatever they hold.
    private static string Quote(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    [GeneratedRegex("^[a-z][a-z0-9_]{0,62}$")]
    private static partial Regex RoleName();
}
