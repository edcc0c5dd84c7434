using System.Text;
using Npgsql;

namespace Pageweaver.Analytics;

/// <summary>
/// The layout of the usage events gathered on a PostgreSQL server from many devices: one events table keyed by
/// (device id, seq) with the parameters as a JSON object, its indexes for the usual questions, the views researchers
/// read, and the server's own comments on each (<see cref="ServerDictionary"/>). It is made on first use, moved in
/// place from an older version once, under an advisory lock, and checked column by column before anything is sent.
/// </summary>
public static class ServerSchema
{
    /// <summary>The layout's version this build writes.</summary>
    public const int Version = 2;

    /// <summary>The events table on the server.</summary>
    public const string EventsTable = "usage_events";

    // Any fixed number: every device creating or moving the layout at once waits on this lock instead of racing.
    private const long CreationLock = 7_263_001;

    private const string FunctionsSql = """
        CREATE OR REPLACE FUNCTION usage_param(params jsonb, wanted text) RETURNS jsonb
            LANGUAGE sql IMMUTABLE PARALLEL SAFE
            AS $$ SELECT params -> wanted $$;
        CREATE OR REPLACE FUNCTION usage_integer(value jsonb) RETURNS bigint
            LANGUAGE sql IMMUTABLE PARALLEL SAFE
            AS $$ SELECT CASE WHEN jsonb_typeof(value) = 'number' AND value::numeric BETWEEN -9223372036854775808 AND 9223372036854775807
                              THEN value::numeric::bigint END $$;
        CREATE OR REPLACE FUNCTION usage_number(value jsonb) RETURNS double precision
            LANGUAGE sql IMMUTABLE PARALLEL SAFE
            AS $$ SELECT CASE WHEN jsonb_typeof(value) = 'number' AND abs(value::numeric) < 1e308 THEN value::numeric::double precision END $$;
        """;

    // A clock more than a day from the server's when sending, or an event dated more than a day after the server took
    // it; an infinite time (a clock at its limit) is suspect too, and never an error that would refuse its row.
    private const string ClockSuspectSql =
        "CASE WHEN NOT isfinite(sent_utc) OR NOT isfinite(stored_utc) THEN true " +
        "ELSE abs(extract(epoch FROM received_utc - sent_utc)) > 86400 OR extract(epoch FROM stored_utc - received_utc) > 86400 END";

    // The columns of the first layout, which its move to this one reads and changes.
    private static readonly ServerColumn[] FirstVersionColumns =
    [
        new("device_id", "text", string.Empty),
        new("seq", "bigint", string.Empty),
        new("device_name", "text", string.Empty),
        new("session", "text", string.Empty),
        new("level", "integer", string.Empty),
        new("params", "jsonb", string.Empty),
        new("stored_utc", "timestamp with time zone", string.Empty),
        new("received_utc", "timestamp with time zone", string.Empty),
    ];

    private static readonly string TablesSql = $"""
        CREATE TABLE IF NOT EXISTS pageweaver_schema (version integer NOT NULL);
        CREATE TABLE IF NOT EXISTS forgotten_events (
            device_id uuid PRIMARY KEY,
            through_seq bigint NOT NULL,
            forgotten_utc timestamptz NOT NULL DEFAULT now());
        CREATE TABLE IF NOT EXISTS usage_events (
            device_id uuid NOT NULL,
            seq bigint NOT NULL,
            device_name text CHECK (char_length(device_name) <= 200),
            session uuid,
            bundle text,
            story text,
            language text,
            level integer,
            clock_kind text,
            event text NOT NULL,
            params jsonb NOT NULL,
            params_as_sent jsonb,
            stored_utc timestamptz,
            time_utc timestamptz,
            utc_offset_minutes smallint,
            sent_utc timestamptz,
            received_utc timestamptz NOT NULL DEFAULT now(),
            clock_suspect boolean GENERATED ALWAYS AS ({ClockSuspectSql}) STORED,
            PRIMARY KEY (device_id, seq));
        """;

    private const string IndexesAndViewsSql = """
        CREATE INDEX IF NOT EXISTS usage_events_by_label ON usage_events ((params ->> 'LABEL'));
        CREATE INDEX IF NOT EXISTS usage_events_by_page ON usage_events (bundle, language, level, usage_integer(params -> 'SECTION_ID'));
        CREATE INDEX IF NOT EXISTS usage_events_by_time ON usage_events ((coalesce(time_utc, stored_utc)));
        DROP VIEW IF EXISTS page_visits, touches_per_page, reading_pages;
        CREATE VIEW page_visits AS
            SELECT device_id, device_name, session, bundle, story, language, level, clock_kind, clock_suspect, seq,
                   usage_integer(params -> 'APP_ID') AS app_id,
                   usage_integer(params -> 'SECTION_ID') AS page,
                   params ->> 'TIME_ENTER' AS time_enter,
                   usage_number(params -> 'TIME_SPENT') AS time_spent,
                   coalesce(time_utc, stored_utc) AS time_utc, utc_offset_minutes
            FROM usage_events
            WHERE event = 'IN_APP_SECTION' AND params ? 'SECTION_ID';
        CREATE VIEW touches_per_page AS
            SELECT bundle, story, language, level, clock_kind,
                   usage_integer(params -> 'SECTION_ID') AS page,
                   params ->> 'LABEL' AS label,
                   count(*) AS touches,
                   count(DISTINCT device_id) AS devices,
                   min(coalesce(time_utc, stored_utc)) AS first_utc,
                   max(coalesce(time_utc, stored_utc)) AS last_utc
            FROM usage_events
            WHERE event = 'IN_APP_TOUCH' AND params ? 'SECTION_ID'
            GROUP BY bundle, story, language, level, clock_kind, 6, 7;
        CREATE VIEW reading_pages AS
            SELECT device_id, device_name, session, bundle, story, language, level, clock_kind, clock_suspect, seq,
                   usage_integer(params -> 'APP_ID') AS app_id,
                   usage_integer(params -> 'SECTION_ID') AS page,
                   usage_integer(params -> 'WORDS_READ') AS words_read,
                   usage_integer(params -> 'WORDS_OFFERED') AS words_offered,
                   usage_integer(params -> 'WORDS_SKIPPED') AS words_skipped,
                   usage_number(params -> 'TIME_SPENT') AS time_spent,
                   usage_number(params -> 'WORDS_CORRECT_PER_MINUTE') AS words_correct_per_minute,
                   coalesce(time_utc, stored_utc) AS time_utc, utc_offset_minutes
            FROM usage_events
            WHERE event = 'Reading_Page';
        """;

    /// <summary>
    /// Makes the layout on the server when it is not there yet, or moves an older one to this version in place, and
    /// checks its columns; throws a <see cref="SyncException"/> naming what is wrong when the server holds a newer
    /// layout or one whose columns differ from this build's, and then nothing is changed.
    /// </summary>
    public static void Ensure(NpgsqlConnection connection)
    {
        // Once the layout is there, a device only reads its version and columns: making it again would lock the
        // events table against the other devices' inserts.
        if (Found(connection, transaction: null) == Version)
        {
            Verify(connection, transaction: null);
            return;
        }

        using var transaction = connection.BeginTransaction();
        Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({CreationLock})");
        var found = Found(connection, transaction);
        if (found > Version)
        {
            throw new SyncException($"the server's usage layout is version {found}, newer than this app's {Version}", "server's layout is newer");
        }

        if (found != Version)
        {
            ServerRoles.CheckMayChangeLayout(connection, transaction, found);
            if (found == 1)
            {
                Verify(connection, transaction, FirstVersionColumns);
                MoveFromFirstVersion(connection, transaction);
            }

            Execute(connection, transaction, FunctionsSql + TablesSql);
            Verify(connection, transaction);
            Execute(connection, transaction, IndexesAndViewsSql + CommentsSql());
            ServerRoles.MakeDeviceFunctions(connection, transaction);
            Execute(connection, transaction, $"DELETE FROM pageweaver_schema; INSERT INTO pageweaver_schema (version) VALUES ({Version})");
        }

        Verify(connection, transaction);
        transaction.Commit();
    }

    /// <summary>
    /// Checks that the events table has every column this build writes, each of its type; throws a
    /// <see cref="SyncException"/> naming the first that is missing or of another type. Columns a study added are allowed.
    /// </summary>
    public static void Verify(NpgsqlConnection connection, NpgsqlTransaction? transaction) =>
        Verify(connection, transaction, ServerDictionary.EventColumns);

    private static void Verify(NpgsqlConnection connection, NpgsqlTransaction? transaction, IEnumerable<ServerColumn> expected)
    {
        using var command = new NpgsqlCommand(
            "SELECT a.attname, format_type(a.atttypid, a.atttypmod) FROM pg_attribute a " +
            "WHERE a.attrelid = to_regclass($1) AND a.attnum > 0 AND NOT a.attisdropped",
            connection,
            transaction);
        command.Parameters.Add(new NpgsqlParameter { Value = EventsTable });
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                found[reader.GetString(0)] = reader.GetString(1);
            }
        }

        if (found.Count == 0)
        {
            throw new SyncException($"the server has no table {EventsTable}", "server's layout differs");
        }

        foreach (var column in expected)
        {
            if (!found.TryGetValue(column.Name, out var type))
            {
                throw new SyncException($"the server's {EventsTable} has no column {column.Name} ({column.Type})", "server's layout differs");
            }

            if (type != column.Type)
            {
                throw new SyncException($"the server's column {EventsTable}.{column.Name} is {type}, not {column.Type}", "server's layout differs");
            }
        }
    }

    /// <summary>The server's own comments on every table, view and column of the layout.</summary>
    internal static string CommentsSql()
    {
        var sql = new StringBuilder();
        foreach (var item in ServerDictionary.Objects)
        {
            sql.Append($"COMMENT ON {(item.IsView ? "VIEW" : "TABLE")} {item.Name} IS {Quote(item.Comment)};\n");
            foreach (var column in item.Columns)
            {
                sql.Append($"COMMENT ON COLUMN {item.Name}.{column.Name} IS {Quote(column.Comment)};\n");
            }
        }

        return sql.ToString();
    }

    /// <summary>
    /// Moves the first layout (text ids, parameters as a list of name, kind and value) to this one in the same
    /// transaction: the ids become UUIDs, and each list becomes an object, kept whole beside it where the object
    /// cannot say it all, as the sync writes new events.
    /// </summary>
    private static void MoveFromFirstVersion(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        const string uuid = "'^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}$'";
        var rank = ServerParameters.RankSql("e ->> 'name'");
        Execute(connection, transaction, $$"""
            DROP VIEW IF EXISTS page_visits, touches_per_page;
            DROP INDEX IF EXISTS usage_events_by_book, usage_events_by_session, usage_events_by_time;
            ALTER TABLE usage_events
                ALTER COLUMN device_id TYPE uuid USING device_id::uuid,
                ALTER COLUMN session DROP NOT NULL,
                ALTER COLUMN session TYPE uuid USING CASE WHEN session ~ {{uuid}} THEN session::uuid END,
                ADD COLUMN params_as_sent jsonb,
                ADD COLUMN time_utc timestamptz,
                ADD COLUMN utc_offset_minutes smallint,
                ADD COLUMN sent_utc timestamptz;
            UPDATE usage_events SET device_name = left(device_name, 200) WHERE char_length(device_name) > 200;
            UPDATE usage_events u SET (params, params_as_sent) = (
                SELECT coalesce(jsonb_object_agg(name, value ORDER BY n) FILTER (WHERE name IS NOT NULL), '{}'::jsonb),
                       CASE WHEN coalesce(bool_and(fits AND rank > coalesce(previous, -1)), true)
                                 AND count(DISTINCT name) = count(*) THEN NULL ELSE u.params END
                FROM (SELECT e ->> 'name' AS name, e -> 'value' AS value, n, {{rank}} AS rank,
                             lag({{rank}}) OVER (ORDER BY n) AS previous,
                             CASE e ->> 'kind'
                                 WHEN 'integer' THEN jsonb_typeof(e -> 'value') = 'number'
                                 WHEN 'string' THEN jsonb_typeof(e -> 'value') = 'string'
                                 WHEN 'double' THEN jsonb_typeof(e -> 'value') = 'number' AND (e -> 'value')::text ~ '^[^eE]*[.][^eE]*$'
                                 ELSE false END AS fits
                      FROM jsonb_array_elements(CASE jsonb_typeof(u.params) WHEN 'array' THEN u.params ELSE '[]'::jsonb END)
                           WITH ORDINALITY AS a(e, n)) AS p)
            WHERE jsonb_typeof(u.params) = 'array';
            UPDATE usage_events SET params_as_sent = to_jsonb(params #>> '{}'), params = '{}'::jsonb WHERE jsonb_typeof(params) <> 'object';
            ALTER TABLE usage_events
                ADD CONSTRAINT usage_events_device_name_check CHECK (char_length(device_name) <= 200),
                ADD COLUMN clock_suspect boolean GENERATED ALWAYS AS ({{ClockSuspectSql}}) STORED;
            """);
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

    private static string Quote(string text) => "'" + text.Replace("'", "''", StringComparison.Ordinal) + "'";

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.CommandTimeout = 0;
        command.ExecuteNonQuery();
    }
}
