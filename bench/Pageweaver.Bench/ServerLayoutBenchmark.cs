/*
 * Builds one set of events in a fresh PostgreSQL database and prints what each way of storing them
 * costs in space and query time. Run passes its one connection through every stage, and the stages
 * hand on their state in the database's tables, not in fields. The order matters: Report must
 * measure the first layout before ServerSchema.Ensure changes it, while Typed and Partitioned read
 * columns and functions that are there only after that change. Time wraps each piece of work,
 * Median times the queries, and the SQL sent from this class goes through Execute or Scalar.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.TestSupport;

namespace Pageweaver.Bench;

/// <summary>
/// The server's layout at a study's size: 800 tablets' events (3 million by default) made on the server in the
/// first layout (parameters as a list of name, kind and value), its bytes per million events and each view's time;
/// then the same events moved in place to the current layout (timed), and the same figures again; then the events
/// in a table partitioned by month (36 partitions and a default one) beside the plain table. One connection, no
/// parallel workers, so the run takes one core of a shared machine.
/// </summary>
public static class ServerLayoutBenchmark
{
    /// <summary>
    /// Fills {1} in EventsSql and divides the requested total: 3,000,000 events make 3,750 for each
    /// tablet. The tablet's number also sets its level, 1 + n % 3, so tablet 800 reads at level 3.
    /// </summary>
    private const int Devices = 800;

    // Every column but the one the server computes itself.
    private static readonly string Stored = string.Join(", ", ServerDictionary.EventColumns.Where(c => c.Name != "clock_suspect").Select(c => c.Name));

    // The first layout as older apps made it, so its figures are taken on the same events as the current one's.
    private const string FirstLayoutSql = """
        CREATE TABLE pageweaver_schema (version integer NOT NULL);
        INSERT INTO pageweaver_schema VALUES (1);
        CREATE TABLE usage_events (
            device_id text NOT NULL, seq bigint NOT NULL, device_name text, session text NOT NULL, bundle text, story text,
            language text, level integer, clock_kind text, event text NOT NULL, params jsonb NOT NULL, stored_utc timestamptz,
            received_utc timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (device_id, seq));
        CREATE INDEX usage_events_by_book ON usage_events (bundle, language, level, event);
        CREATE INDEX usage_events_by_time ON usage_events (stored_utc);
        CREATE INDEX usage_events_by_session ON usage_events (session);
        CREATE FUNCTION usage_param(params jsonb, wanted text) RETURNS jsonb LANGUAGE sql IMMUTABLE PARALLEL SAFE
            AS $$ SELECT p -> 'value' FROM jsonb_array_elements(params) AS p WHERE p ->> 'name' = wanted LIMIT 1 $$;
        CREATE VIEW page_visits AS
            SELECT device_id, device_name, session, bundle, story, language, level, clock_kind, seq,
                   (usage_param(params, 'APP_ID'))::bigint AS app_id, (usage_param(params, 'SECTION_ID'))::bigint AS page,
                   usage_param(params, 'TIME_ENTER') #>> '{}' AS time_enter,
                   (usage_param(params, 'TIME_SPENT') #>> '{}')::double precision AS time_spent, stored_utc
            FROM usage_events WHERE event = 'IN_APP_SECTION' AND usage_param(params, 'SECTION_ID') IS NOT NULL;
        CREATE VIEW touches_per_page AS
            SELECT bundle, story, language, level, (usage_param(params, 'SECTION_ID'))::bigint AS page,
                   usage_param(params, 'LABEL') #>> '{}' AS label, count(*) AS touches, count(DISTINCT device_id) AS devices
            FROM usage_events WHERE event = 'IN_APP_TOUCH' AND usage_param(params, 'SECTION_ID') IS NOT NULL
            GROUP BY bundle, story, language, level, page, label;
        """;

    // One in five events a page visit, one in seventeen a page read aloud, the rest touches; three years of school days.
    private const string EventsSql = """
        INSERT INTO usage_events (device_id, seq, device_name, session, bundle, story, language, level, clock_kind, event, params, stored_utc)
        SELECT d.id, s.seq, 'Room ' || (d.n % 40) || ' tablet ' || d.n, d.session, 'book' || (s.seq / 90 % 20),
               'book' || (s.seq / 90 % 20) || '_en_l' || (1 + d.n % 3) || '.json', 'english', 1 + d.n % 3, 'real', e.name,
               CASE e.name
                 WHEN 'IN_APP_SECTION' THEN jsonb_build_array(
                     jsonb_build_object('name', 'TABLET_ID', 'kind', 'integer', 'value', 5001),
                     jsonb_build_object('name', 'APP_ID', 'kind', 'integer', 'value', s.seq / 90 % 20),
                     jsonb_build_object('name', 'SECTION_ID', 'kind', 'integer', 'value', s.seq / 6 % 14),
                     jsonb_build_object('name', 'TIME_ENTER', 'kind', 'string', 'value', '3/2/2026 9:00:00 AM'),
                     jsonb_build_object('name', 'TIME_SPENT', 'kind', 'double', 'value', (s.seq % 400) / 8.0 + 0.25))
                 WHEN 'Reading_Page' THEN jsonb_build_array(
                     jsonb_build_object('name', 'TABLET_ID', 'kind', 'integer', 'value', 5001),
                     jsonb_build_object('name', 'APP_ID', 'kind', 'integer', 'value', s.seq / 90 % 20),
                     jsonb_build_object('name', 'SECTION_ID', 'kind', 'integer', 'value', s.seq / 6 % 14),
                     jsonb_build_object('name', 'WORDS_READ', 'kind', 'integer', 'value', s.seq % 12),
                     jsonb_build_object('name', 'WORDS_OFFERED', 'kind', 'integer', 'value', s.seq % 3),
                     jsonb_build_object('name', 'WORDS_SKIPPED', 'kind', 'integer', 'value', s.seq % 2),
                     jsonb_build_object('name', 'TIME_SPENT', 'kind', 'double', 'value', (s.seq % 300) / 10.0 + 0.5),
                     jsonb_build_object('name', 'WORDS_CORRECT_PER_MINUTE', 'kind', 'double', 'value', (s.seq % 90) + 0.5))
                 ELSE jsonb_build_array(
                     jsonb_build_object('name', 'TABLET_ID', 'kind', 'integer', 'value', 5001),
                     jsonb_build_object('name', 'APP_ID', 'kind', 'integer', 'value', s.seq / 90 % 20),
                     jsonb_build_object('name', 'SECTION_ID', 'kind', 'integer', 'value', s.seq / 6 % 14),
                     jsonb_build_object('name', 'LABEL', 'kind', 'string', 'value', 'Text_word' || (s.seq * 7 % 240)),
                     jsonb_build_object('name', 'TIME_OF_TOUCH', 'kind', 'string', 'value', '3/2/2026 9:00:01 AM'))
               END,
               timestamptz '2024-01-01 08:00+00' + (s.seq::double precision / {0} * 1095) * interval '1 day' + (d.n % 60) * interval '1 minute'
        FROM (SELECT n, md5(n::text)::uuid::text AS id, md5('session' || n)::uuid::text AS session FROM generate_series(1, {1}) AS n) AS d
        CROSS JOIN generate_series(1, {0}) AS s(seq)
        CROSS JOIN LATERAL (SELECT CASE WHEN s.seq % 5 = 0 THEN 'IN_APP_SECTION' WHEN s.seq % 17 = 0 THEN 'Reading_Page' ELSE 'IN_APP_TOUCH' END AS name) AS e
        """;

    /// <summary>
    /// The questions put to the first layout, where a parameter is found by walking the row's list
    /// with usage_param, and #&gt;&gt; '{}' turns the jsonb value found into plain text. Names and
    /// order match CurrentQueries, so the two printed tables can be read side by side; change both
    /// together.
    /// </summary>
    private static readonly (string Name, string Sql)[] FirstLayoutQueries =
    [
        ("page_visits", "SELECT bundle, language, level, page, avg(time_spent), count(*) FROM page_visits WHERE clock_kind = 'real' GROUP BY 1, 2, 3, 4"),
        ("touches_per_page", "SELECT count(*), sum(touches) FROM touches_per_page"),
        ("reading pages", "SELECT bundle, avg((usage_param(params, 'WORDS_CORRECT_PER_MINUTE'))::double precision) FROM usage_events WHERE event = 'Reading_Page' GROUP BY 1"),
        ("one label", "SELECT count(*) FROM usage_events WHERE usage_param(params, 'LABEL') #>> '{}' = 'Text_word7'"),
        ("one book's page", "SELECT count(*) FROM page_visits WHERE bundle = 'book3' AND language = 'english' AND level = 2 AND page = 5"),
        ("one month", "SELECT count(*), avg(time_spent) FROM page_visits WHERE stored_utc >= '2025-03-01' AND stored_utc < '2025-04-01'"),
    ];

    /// <summary>
    /// The same six questions for the layout that ServerSchema.Ensure leaves. Three keep their SQL
    /// word for word, because the views hide the change; the others use the reading_pages view,
    /// look up LABEL directly by its key, and pick the month by time_utc where the first layout has
    /// stored_utc.
    /// </summary>
    private static readonly (string Name, string Sql)[] CurrentQueries =
    [
        ("page_visits", "SELECT bundle, language, level, page, avg(time_spent), count(*) FROM page_visits WHERE clock_kind = 'real' GROUP BY 1, 2, 3, 4"),
        ("touches_per_page", "SELECT count(*), sum(touches) FROM touches_per_page"),
        ("reading pages", "SELECT bundle, avg(words_correct_per_minute) FROM reading_pages GROUP BY 1"),
        ("one label", "SELECT count(*) FROM usage_events WHERE params ->> 'LABEL' = 'Text_word7'"),
        ("one book's page", "SELECT count(*) FROM page_visits WHERE bundle = 'book3' AND language = 'english' AND level = 2 AND page = 5"),
        ("one month", "SELECT count(*), avg(time_spent) FROM page_visits WHERE time_utc >= '2025-03-01' AND time_utc < '2025-04-01'"),
    ];

    /// <summary>Runs the measurement; "--events N" sets the number of events (default 3,000,000), "--skip-partitions" leaves out the partitioned table.</summary>
    public static void Run(string[] args)
    {
        var events = 3_000_000;
        var partitions = true;
        for (var i = 0; i < args.Length; i++)
        {
            // An "--events" that ends the arguments has no value to read, so it is passed over and
            // the default stands.
            if (args[i] == "--events" && i + 1 < args.Length)
            {
                // Moving i past the value keeps the loop from looking at it as an option. Only
                // plain digits with an optional sign parse: "3000000" is accepted, "3,000,000"
                // throws.
                events = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--skip-partitions")
            {
                partitions = false;
            }
        }

        // Declared before the connection, so it is disposed after it: the server outlives its
        // client on every way out of Run.
        using var cluster = new PostgresServer();
        // Without a server there is nothing to measure, so the reason goes to standard error and
        // Run ends before any figure is printed.
        if (cluster.Unavailable is { } reason)
        {
            Console.Error.WriteLine(reason);
            return;
        }

        using var connection = new NpgsqlConnection(cluster.NewDatabase());
        connection.Open();
        // The setting belongs to the session, so it holds for every later query on this
        // connection. A second connection would need it set again for its times to compare.
        Execute(connection, "SET max_parallel_workers_per_gather = 0");
        // Integer division drops the remainder, and the next line prints the number really made:
        // 1,000 asked for gives 1 per tablet and 800 in all. A number below 800 gives no events,
        // while Report needs rows to average.
        var perDevice = events / Devices;
        Console.WriteLine($"Server layout: {Devices * perDevice:N0} events of {Devices} devices, one connection, no parallel workers, {Environment.ProcessorCount} cores");

        // The time covers the tables, the insert with the indexes already in place, and the
        // vacuum.
        var made = Time(() =>
        {
            // Sent as it stands, not through string.Format, which would reject the '{}' in its
            // SQL.
            Execute(connection, FirstLayoutSql);
            // {0} becomes the events per tablet, which is both the length of the series and the
            // divisor that spreads each tablet's events over the 1,095 days; {1} becomes the
            // number of tablets. Any other brace added to EventsSql would have to be doubled.
            Execute(connection, string.Format(CultureInfo.InvariantCulture, EventsSql, perDevice, Devices));
            // VACUUM cannot run inside a transaction block, so it is a command of its own. ANALYZE
            // gives the planner statistics on the new rows before any query is timed.
            Execute(connection, "VACUUM ANALYZE usage_events");
        });
        Console.WriteLine($"made in {made.TotalSeconds:F0} s");
        // Has to come before the move, since these queries read params as a list of name, kind and
        // value.
        Report(connection, "first layout", FirstLayoutQueries);

        // What follows relies on usage_integer, usage_number, time_utc and reading_pages, none of
        // which FirstLayoutSql creates, so nothing below can run ahead of this call.
        var moved = Time(() => ServerSchema.Ensure(connection));
        // Rewrites the table and its indexes without dead row versions, so the sizes reported next
        // show the layout and not what the move left behind. It is timed apart to keep it out of
        // the figure for the move.
        var vacuumed = Time(() => Execute(connection, "VACUUM FULL ANALYZE usage_events"));
        Console.WriteLine($"moved in place in {moved.TotalSeconds:F0} s, then VACUUM FULL in {vacuumed.TotalSeconds:F0} s");
        Report(connection, "current layout", CurrentQueries);

        Typed(connection);
        if (partitions)
        {
            Partitioned(connection);
        }
    }

    /// <summary>
    /// The same events with a typed column for each parameter the reader's events have and a jsonb object for any
    /// other, the alternative to one object per event, with the same indexes and the same questions.
    /// </summary>
    private static void Typed(NpgsqlConnection connection)
    {
        // As with the first layout, the time takes in the indexes and the vacuum as well as the
        // copy.
        var made = Time(() =>
        {
            // Each known parameter is taken out of params into its own column, then the same keys
            // are subtracted from the object; nullif stores null when nothing remains. A touch
            // with only TABLET_ID, APP_ID, SECTION_ID, LABEL and TIME_OF_TOUCH so has a null
            // other_params. A parameter given a column must also be named in the array, or it is
            // stored twice. CREATE TABLE AS copies no keys or indexes, so they are added after the
            // rows are in.
            Execute(connection, """
                CREATE TABLE usage_events_typed AS
                SELECT device_id, seq, device_name, session, bundle, story, language, level, clock_kind, event,
                       usage_integer(params -> 'TABLET_ID')::integer AS tablet_id, usage_integer(params -> 'APP_ID')::integer AS app_id,
                       usage_integer(params -> 'SECTION_ID')::integer AS section_id, params ->> 'LABEL' AS label,
                       params ->> 'TIME_ENTER' AS time_enter, params ->> 'TIME_OF_TOUCH' AS time_of_touch,
                       usage_number(params -> 'TIME_SPENT') AS time_spent, usage_integer(params -> 'WORDS_READ')::integer AS words_read,
                       usage_integer(params -> 'WORDS_OFFERED')::integer AS words_offered, usage_integer(params -> 'WORDS_SKIPPED')::integer AS words_skipped,
                       usage_number(params -> 'WORDS_CORRECT_PER_MINUTE') AS words_correct_per_minute,
                       nullif(params - ARRAY['TABLET_ID', 'APP_ID', 'SECTION_ID', 'LABEL', 'TIME_ENTER', 'TIME_OF_TOUCH', 'TIME_SPENT', 'WORDS_READ', 'WORDS_OFFERED', 'WORDS_SKIPPED', 'WORDS_CORRECT_PER_MINUTE'], '{}') AS other_params,
                       params_as_sent, stored_utc, time_utc, utc_offset_minutes, sent_utc, received_utc, clock_suspect
                FROM usage_events;
                ALTER TABLE usage_events_typed ADD PRIMARY KEY (device_id, seq);
                CREATE INDEX ON usage_events_typed (label);
                CREATE INDEX ON usage_events_typed (bundle, language, level, section_id);
                CREATE INDEX ON usage_events_typed ((coalesce(time_utc, stored_utc)));
                """);
            Execute(connection, "VACUUM ANALYZE usage_events_typed");
        });
        var rows = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM usage_events_typed"), CultureInfo.InvariantCulture);
        // pg_table_size leaves the indexes out and pg_total_relation_size, below, adds them, so
        // the difference between the two is what the indexes cost.
        var table = Convert.ToInt64(Scalar(connection, "SELECT pg_table_size('usage_events_typed')"), CultureInfo.InvariantCulture);
        var total = Convert.ToInt64(Scalar(connection, "SELECT pg_total_relation_size('usage_events_typed')"), CultureInfo.InvariantCulture);
        // Bytes are scaled to a million rows and then to MiB: 629,145,600 bytes for 3,000,000 rows
        // is 200 MiB a million. Multiplying by 1e6 first makes the whole sum floating point, so no
        // division truncates.
        Console.WriteLine($"typed columns (made in {made.TotalSeconds:F0} s): {table * 1e6 / rows / 1048576.0:F0} MiB a million events in the table, {total * 1e6 / rows / 1048576.0:F0} MiB with its indexes");
        Console.WriteLine("view | ms (median of 3)");
        // The names and order of CurrentQueries again. No view stands over this table, so each
        // query spells out its own filter on event and section_id. The month is chosen by
        // coalesce(time_utc, stored_utc) because the planner can use the expression index only for
        // that same expression.
        foreach (var (name, sql) in new[]
        {
            ("page_visits", "SELECT bundle, language, level, section_id, avg(time_spent), count(*) FROM usage_events_typed WHERE event = 'IN_APP_SECTION' AND section_id IS NOT NULL AND clock_kind = 'real' GROUP BY 1, 2, 3, 4"),
            ("touches_per_page", "SELECT count(*), sum(touches) FROM (SELECT count(*) AS touches FROM usage_events_typed WHERE event = 'IN_APP_TOUCH' AND section_id IS NOT NULL GROUP BY bundle, story, language, level, clock_kind, section_id, label) AS t"),
            ("reading pages", "SELECT bundle, avg(words_correct_per_minute) FROM usage_events_typed WHERE event = 'Reading_Page' GROUP BY 1"),
            ("one label", "SELECT count(*) FROM usage_events_typed WHERE label = 'Text_word7'"),
            ("one book's page", "SELECT count(*) FROM usage_events_typed WHERE event = 'IN_APP_SECTION' AND bundle = 'book3' AND language = 'english' AND level = 2 AND section_id = 5"),
            ("one month", "SELECT count(*), avg(time_spent) FROM usage_events_typed WHERE event = 'IN_APP_SECTION' AND coalesce(time_utc, stored_utc) >= '2025-03-01' AND coalesce(time_utc, stored_utc) < '2025-04-01'"),
        })
        {
            Console.WriteLine($"{name} | {Median(connection, sql):F0}");
        }

        // Nothing later reads this table, so its space is given back before the partitioned copy
        // is made.
        Execute(connection, "DROP TABLE usage_events_typed");
    }

    /// <summary>The same events in a table partitioned by month of stored time: 36 months and a default partition for the rest.</summary>
    private static void Partitioned(NpgsqlConnection connection)
    {
        // The time includes creating the partitions and their indexes, which exist before the rows
        // arrive, so each row is routed and indexed as it is inserted.
        var made = Time(() =>
        {
            // LIKE takes the columns with their defaults and generated expressions but, without
            // INCLUDING INDEXES, no key or index; the statements below add those this copy has.
            Execute(connection, "CREATE TABLE usage_events_by_month (LIKE usage_events INCLUDING DEFAULTS INCLUDING GENERATED) PARTITION BY RANGE (stored_utc)");
            // PostgreSQL requires a partitioned table's primary key to contain the partition
            // column, so stored_utc joins the key and may not be null. The key then refuses a
            // repeated event only if its stored time is the same too.
            Execute(connection, "ALTER TABLE usage_events_by_month ALTER COLUMN stored_utc SET NOT NULL, ADD PRIMARY KEY (device_id, seq, stored_utc)");
            for (var month = 0; month < 36; month++)
            {
                // Month 0 is January 2024 and month 35 is December 2026. The upper bound is
                // exclusive, so each partition ends exactly where the next begins, with neither
                // gap nor overlap.
                var from = new DateTime(2024, 1, 1).AddMonths(month);
                Execute(connection, string.Create(CultureInfo.InvariantCulture,
                    $"CREATE TABLE usage_events_m{month:D2} PARTITION OF usage_events_by_month FOR VALUES FROM ('{from:yyyy-MM-dd}') TO ('{from.AddMonths(1):yyyy-MM-dd}')"));
            }

            // Takes any row outside the 36 months; without it such an insert would fail. The
            // generated times end 1,095 days after 1 January 2024, on 31 December 2026, so they
            // reach the last month but do not pass it.
            Execute(connection, "CREATE TABLE usage_events_other PARTITION OF usage_events_by_month DEFAULT");
            // Made on the parent, the index is created on every partition as well.
            Execute(connection, "CREATE INDEX ON usage_events_by_month ((coalesce(time_utc, stored_utc)))");
            // Stored leaves out clock_suspect because a value cannot be inserted into a generated
            // column, and naming the columns on both sides makes their order in the tables
            // irrelevant. Rows with no stored time are left out, as the key forbids null there.
            Execute(connection, $"INSERT INTO usage_events_by_month ({Stored}) SELECT {Stored} FROM usage_events WHERE stored_utc IS NOT NULL");
            Execute(connection, "ANALYZE usage_events_by_month");
        });
        Console.WriteLine($"partitioned copy made in {made.TotalSeconds:F0} s");

        // A tablet with a wild clock: its events land in the default partition and its sync goes on.
        var wild = Time(() => Execute(connection,
            "INSERT INTO usage_events_by_month (device_id, seq, event, params, stored_utc) VALUES (gen_random_uuid(), 1, 'IN_APP_TOUCH', '{}', '1970-01-01'), (gen_random_uuid(), 1, 'IN_APP_TOUCH', '{}', '2199-01-01')"));
        // 1970 lies before the first partition and 2199 after the last, so both rows go to
        // usage_events_other, and the count is 2 when the copy itself put nothing there.
        Console.WriteLine($"two events of wild clocks stored in the default partition in {wild.TotalMilliseconds:F1} ms; it holds {Scalar(connection, "SELECT count(*) FROM usage_events_other")}");
        // The partitioned parent stores no rows itself, so its size is the sum over the children
        // listed in pg_inherits, each with its own indexes. That sum comes back as numeric, which
        // Convert.ToInt64 turns into a long.
        var (plainBytes, partitionedBytes) = (
            Convert.ToInt64(Scalar(connection, "SELECT pg_total_relation_size('usage_events')"), CultureInfo.InvariantCulture),
            Convert.ToInt64(Scalar(connection, "SELECT sum(pg_total_relation_size(inhrelid)) FROM pg_inherits WHERE inhparent = 'usage_events_by_month'::regclass"), CultureInfo.InvariantCulture));
        Console.WriteLine($"bytes: plain {plainBytes / 1048576.0:F0} MiB, partitioned {partitionedBytes / 1048576.0:F0} MiB");
        Console.WriteLine("query | plain ms | 36 partitions ms");
        // The ranges show what skipping partitions is worth: March 2025 lies in m14 alone, the
        // term in m12 to m14, and "all" has to read every partition, the default one included.
        foreach (var (name, where) in new[]
        {
            ("one month", "stored_utc >= '2025-03-01' AND stored_utc < '2025-04-01'"),
            ("one term (3 months)", "stored_utc >= '2025-01-01' AND stored_utc < '2025-04-01'"),
            ("all", "true"),
        })
        {
            // Not an interpolated string: {0} stays in the text until the next line puts in each
            // table's name, so both sides run the same query.
            var sql = "SELECT count(*), avg(usage_number(params -> 'TIME_SPENT')) FROM {0} WHERE event = 'IN_APP_SECTION' AND " + where;
            Console.WriteLine($"{name} | {Median(connection, string.Format(CultureInfo.InvariantCulture, sql, "usage_events")):F0} | {Median(connection, string.Format(CultureInfo.InvariantCulture, sql, "usage_events_by_month")):F0}");
        }

        // Sends the first tablet's events with seq up to 2000 to the copy that already holds them.
        // They carry the same device, seq and stored time, so each meets the key and DO NOTHING
        // skips it; the time is that of the lookups, with no row added. A full 2,000 needs at
        // least 1,600,000 events in the run, that is 2,000 for each of 800 tablets.
        var batch = Time(() => Execute(connection,
            $"INSERT INTO usage_events_by_month ({Stored}) SELECT {Stored} FROM usage_events WHERE device_id = (SELECT device_id FROM usage_events ORDER BY device_id LIMIT 1) AND seq <= 2000 " +
            "ON CONFLICT DO NOTHING"));
        Console.WriteLine($"a batch of 2,000 events already held, refused by the key, in {batch.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Measures usage_events in whatever layout it has at the time of the call, so the caller must
    /// pass the queries that fit that layout.
    /// </summary>
    private static void Report(NpgsqlConnection connection, string layout, (string Name, string Sql)[] queries)
    {
        var rows = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM usage_events"), CultureInfo.InvariantCulture);
        var table = Convert.ToInt64(Scalar(connection, "SELECT pg_table_size('usage_events')"), CultureInfo.InvariantCulture);
        var total = Convert.ToInt64(Scalar(connection, "SELECT pg_total_relation_size('usage_events')"), CultureInfo.InvariantCulture);
        var parameters = Convert.ToDouble(Scalar(connection, "SELECT avg(pg_column_size(params)) FROM usage_events"), CultureInfo.InvariantCulture);
        // Scaled as in Typed, so the lines for all three layouts compare directly.
        Console.WriteLine($"{layout}: {table * 1e6 / rows / 1048576.0:F0} MiB a million events in the table, {total * 1e6 / rows / 1048576.0:F0} MiB with its indexes; parameters {parameters:F0} bytes an event");
        Console.WriteLine("view | ms (median of 3)");
        foreach (var (name, sql) in queries)
        {
            Console.WriteLine($"{name} | {Median(connection, sql):F0}");
        }
    }

    /// <summary>
    /// Runs the query three times, one after another, and returns the middle time in milliseconds:
    /// runs of 120, 80 and 95 give 95. A single slow run, such as a first one on a cold cache, does
    /// not move the result.
    /// </summary>
    private static double Median(NpgsqlConnection connection, string sql)
    {
        var times = Enumerable.Range(0, 3).Select(_ => Time(() => Execute(connection, sql)).TotalMilliseconds).Order().ToArray();
        return times[1];
    }

    /// <summary>
    /// Runs the work to its end on the calling thread, so it must not leave anything running behind
    /// it. An exception passes straight through and no time is returned.
    /// </summary>
    private static TimeSpan Time(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start);
    }

    /// <summary>
    /// Returns the first column of the first row: null when there is no row, DBNull when the value
    /// is an SQL null. Callers convert it, as count gives a long but avg and sum may give a
    /// decimal.
    /// </summary>
    private static object? Scalar(NpgsqlConnection connection, string sql)
    {
        // A timeout of 0 means no limit; Npgsql's default would cut off the long statements at
        // large event counts.
        using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Also used for timed SELECTs: ExecuteNonQuery runs the query to completion and discards its
    /// rows, so Median's figures include sending the rows but no reading of values from them.
    /// </summary>
    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        command.ExecuteNonQuery();
    }
}
