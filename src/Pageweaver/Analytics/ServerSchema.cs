using Npgsql;

namespace Pageweaver.Analytics;

/// <summary>
/// The layout of the usage events gathered on a PostgreSQL server from many devices: one events table keyed by
/// (device id, seq), its indexes for the usual questions, and two views for researchers. Made on first use and
/// versioned, so an older app never writes into a layout it does not know.
/// </summary>
public static class ServerSchema
{
    /// <summary>The layout's version this build writes.</summary>
    public const int Version = 1;

    /// <summary>The events table on the server.</summary>
    public const string EventsTable = "usage_events";

    // Any fixed number: every device creating the layout at once waits on this lock instead of racing for the catalogue.
    private const long CreationLock = 7_263_001;

    private const string CreateSql = """
        CREATE TABLE IF NOT EXISTS pageweaver_schema (version integer NOT NULL);
        CREATE TABLE IF NOT EXISTS usage_events (
            device_id text NOT NULL,
            seq bigint NOT NULL,
            device_name text,
            session text NOT NULL,
            bundle text,
            story text,
            language text,
            level integer,
            clock_kind text,
            event text NOT NULL,
            params jsonb NOT NULL,
            stored_utc timestamptz,
            received_utc timestamptz NOT NULL DEFAULT now(),
            PRIMARY KEY (device_id, seq));
        CREATE INDEX IF NOT EXISTS usage_events_by_book ON usage_events (bundle, language, level, event);
        CREATE INDEX IF NOT EXISTS usage_events_by_time ON usage_events (stored_utc);
        CREATE INDEX IF NOT EXISTS usage_events_by_session ON usage_events (session);
        CREATE OR REPLACE FUNCTION usage_param(params jsonb, wanted text) RETURNS jsonb
            LANGUAGE sql IMMUTABLE PARALLEL SAFE
            AS $$ SELECT p -> 'value' FROM jsonb_array_elements(params) AS p WHERE p ->> 'name' = wanted LIMIT 1 $$;
        CREATE OR REPLACE VIEW page_visits AS
            SELECT device_id, device_name, session, bundle, story, language, level, clock_kind, seq,
                   (usage_param(params, 'APP_ID'))::bigint AS app_id,
                   (usage_param(params, 'SECTION_ID'))::bigint AS page,
                   usage_param(params, 'TIME_ENTER') #>> '{}' AS time_enter,
                   (usage_param(params, 'TIME_SPENT') #>> '{}')::double precision AS time_spent,
                   stored_utc
            FROM usage_events
            WHERE event = 'IN_APP_SECTION' AND usage_param(params, 'SECTION_ID') IS NOT NULL;
        CREATE OR REPLACE VIEW touches_per_page AS
            SELECT bundle, story, language, level,
                   (usage_param(params, 'SECTION_ID'))::bigint AS page,
                   usage_param(params, 'LABEL') #>> '{}' AS label,
                   count(*) AS touches,
                   count(DISTINCT device_id) AS devices
            FROM usage_events
            WHERE event = 'IN_APP_TOUCH' AND usage_param(params, 'SECTION_ID') IS NOT NULL
            GROUP BY bundle, story, language, level, page, label;
        """;

    /// <summary>
    /// Makes the layout on the server when it is not there yet and checks its version; throws a
    /// <see cref="SyncException"/> when the server holds a newer layout than this build knows.
    /// </summary>
    public static void Ensure(NpgsqlConnection connection)
    {
        // Once the layout is there, a device only reads its version: making it again would lock the events table
        // against the other devices' inserts.
        if (Found(connection, transaction: null) == Version)
        {
            return;
        }

        using var transaction = connection.BeginTransaction();
        Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({CreationLock})");
        var found = Found(connection, transaction);
        if (found == Version)
        {
            return;
        }

        if (found > Version)
        {
            throw new SyncException($"the server's usage layout is version {found}, newer than this app's {Version}");
        }

        Execute(connection, transaction, CreateSql);
        Execute(connection, transaction, $"DELETE FROM pageweaver_schema; INSERT INTO pageweaver_schema (version) VALUES ({Version})");
        transaction.Commit();
    }

    /// <summary>The layout's version on the server; 0 when there is none yet.</summary>
    private static int Found(NpgsqlConnection connection, NpgsqlTransaction? transaction)
    {
        using var exists = new NpgsqlCommand("SELECT to_regclass('pageweaver_schema') IS NOT NULL", connection, transaction);
        if (exists.ExecuteScalar() is not true)
        {
            return 0;
        }

        using var read = new NpgsqlCommand("SELECT max(version) FROM pageweaver_schema", connection, transaction);
        return read.ExecuteScalar() is int version ? version : 0;
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }
}
