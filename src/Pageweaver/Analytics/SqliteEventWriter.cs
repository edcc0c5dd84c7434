using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Analytics;

/// <summary>
/// Writes events into the analytics database on the store's own thread: a SQLite database in the data folder, in WAL
/// mode with full synchronisation, one connection and one prepared insert, each event or run of queued events committed
/// on its own. A damaged database is kept aside under a dated name and replaced by a fresh one; an event that cannot be
/// stored is reported at error level with its name, while one that meets a database busy with another program's write
/// is left to try again.
/// </summary>
internal sealed class SqliteEventWriter : IDisposable
{
    private const int SqlitePermission = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteNoMemory = 7;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCannotOpen = 14;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm"];

    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    private readonly Func<DateTime> localNow;
    private readonly string sessionId;
    private readonly ArrayBufferWriter<byte> jsonBuffer = new(512);
    private SqliteConnection? connection;
    private SqliteCommand? insert;
    private SqliteParameter[] contextParameters = [];
    private bool openFailureReported;
    private string? deviceId;
    private string? deviceName;
    private bool busyReported;

    /// <summary>
    /// Makes the writer of the store in <paramref name="dataFolder"/>, which opens (or creates) it with the first event;
    /// <paramref name="localNow"/> is the local clock that dates the storing and the name of a damaged file kept aside.
    /// </summary>
    public SqliteEventWriter(string dataFolder, Func<DateTime> localNow, string sessionId)
    {
        DatabasePath = AnalyticsStore.PathIn(dataFolder);
        DataFolder = dataFolder;
        this.localNow = localNow;
        this.sessionId = sessionId;
    }

    /// <summary>What became of one event handed to <see cref="Store"/>.</summary>
    public enum Outcome
    {
        /// <summary>It is committed.</summary>
        Stored,

        /// <summary>It could not be stored and was reported lost.</summary>
        Lost,

        /// <summary>Another program holds the database's write lock: it is to be tried again.</summary>
        Busy,
    }

    /// <summary>The folder that holds the database.</summary>
    public string DataFolder { get; }

    /// <summary>The database file's path.</summary>
    public string DatabasePath { get; }

    /// <summary>The device's id as the database keeps it; null until the database has been opened.</summary>
    public string? DeviceId => deviceId;

    /// <summary>True while the database is open and ready to store events.</summary>
    [MemberNotNullWhen(true, nameof(insert))]
    public bool IsOpen => insert is not null;

    /// <summary>Opens the database when it is not open yet; answers what became of that, as for an event.</summary>
    public Outcome Open() => IsOpen ? Outcome.Stored : TryOpen();

    /// <summary>Commits one event, opening the database first when needed; a failure is reported here, a busy database left to the caller.</summary>
    public Outcome Store(string eventName, IReadOnlyList<AnalyticsParameter> parameters, AnalyticsContext context)
    {
        if (!IsOpen)
        {
            switch (TryOpen())
            {
                case Outcome.Busy:
                    return Outcome.Busy;
                case Outcome.Lost:
                    ReportLost(eventName, $"the analytics database {DatabasePath} is not open.");
                    return Outcome.Lost;
            }
        }

        try
        {
            Insert(insert!, eventName, parameters, context);
            return Stored();
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            return Busy();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            // The file went bad under the open connection: keep it aside and store the event in a fresh one.
            Close();
            var moveFailure = KeepAside(e.Message);
            var reopened = moveFailure is null ? TryOpen() : Outcome.Lost;
            if (reopened != Outcome.Stored)
            {
                if (reopened == Outcome.Busy)
                {
                    return Outcome.Busy;
                }

                ReportLost(eventName, moveFailure ?? e.Message);
                return Outcome.Lost;
            }

            try
            {
                Insert(insert!, eventName, parameters, context);
                return Stored();
            }
            catch (SqliteException again) when (IsBusy(again))
            {
                return Busy();
            }
            catch (SqliteException again)
            {
                ReportLost(eventName, again.Message);
                return Outcome.Lost;
            }
        }
        catch (SqliteException e)
        {
            ReportLost(eventName, e.Message);
            return Outcome.Lost;
        }
    }

    /// <summary>
    /// Commits <paramref name="run"/> in one transaction, in its order, when the database is open: one sync to the disk
    /// for all of them instead of one each. Answers Stored when every event is committed, Busy when another program
    /// holds the lock, and null when the database is not open or something else failed; in both of the latter none of
    /// them is committed, and the caller stores them one at a time.
    /// </summary>
    public Outcome? StoreRun(IReadOnlyList<QueuedAnalyticsEvent> run)
    {
        if (!IsOpen)
        {
            return null;
        }

        try
        {
            Scalar("BEGIN IMMEDIATE");
        }
        catch (SqliteException e)
        {
            return IsBusy(e) ? Busy() : null;
        }

        try
        {
            foreach (var queued in run)
            {
                Insert(insert, queued.Name, queued.Parameters, queued.Context);
            }

            Scalar("COMMIT");
            return Stored();
        }
        catch (Exception e)
        {
            Abandon();
            return e is SqliteException busy && IsBusy(busy) ? Busy() : null;
        }
    }

    /// <summary>
    /// Moves every committed event from the write-ahead log into the database file and empties the log, so a copy of
    /// the file alone holds them all; false, with a warning, when a reader kept part of the log in use.
    /// </summary>
    public bool Checkpoint()
    {
        if (!IsOpen)
        {
            return true;
        }

        try
        {
            using var command = connection!.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var reader = command.ExecuteReader();
            if (reader.Read() && reader.GetInt64(0) == 0)
            {
                return true;
            }
        }
        catch (SqliteException e)
        {
            Log.Warning("The analytics database {0} could not merge its write-ahead log: {1}", DatabasePath, e.Message);
            return false;
        }

        Log.Warning("The analytics database {0} could not merge all of its write-ahead log while another program read it; the events are safe in {0}-wal beside it.", DatabasePath);
        return false;
    }

    /// <summary>Closes the database; committed events are already on disk.</summary>
    public void Dispose() => Close();

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private static bool IsBusy(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    private Outcome Stored()
    {
        if (busyReported)
        {
            Log.Info("The analytics database {0} is free again; the events that waited are being stored.", DatabasePath);
            busyReported = false;
        }

        return Outcome.Stored;
    }

    private Outcome Busy()
    {
        if (!busyReported)
        {
            Log.Warning("The analytics database {0} is held by another program; the events wait in memory and are stored once it lets go.", DatabasePath);
            busyReported = true;
        }

        return Outcome.Busy;
    }

    /// <summary>
    /// True for failures of the moment or of the place (a lock held elsewhere, a full disk, a failing read, a folder or
    /// file that may not be written) rather than of the file: the database is left where it is and tried again with the
    /// next event. A read-only data folder must not make a sound database look damaged and be moved aside.
    /// </summary>
    private static bool IsTransient(Exception e) =>
        e is SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked or SqliteNoMemory or SqliteIoError or SqliteFull or SqliteReadOnly or SqliteCannotOpen or SqlitePermission }
        || (e is IOException && e is not FileNotFoundException)
        || e is UnauthorizedAccessException;

    private static void ReportLost(string eventName, string reason) =>
        Log.Error("The analytics event {0} could not be stored: {1}", eventName, reason);

    private void Insert(SqliteCommand command, string eventName, IReadOnlyList<AnalyticsParameter> parameters, AnalyticsContext context)
    {
        var now = localNow();

        // An event that comes without its moment (from a caller other than the analytics front) happened now.
        EventContextColumns.Bind(contextParameters, deviceId, deviceName, context.TimeUtc is null ? context.At(now) : context);
        command.Parameters["$stored"].Value = now.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
        command.Parameters["$event"].Value = eventName;
        command.Parameters["$params"].Value = AnalyticsStore.Encode(parameters, jsonBuffer);

        // Outside a transaction each insert commits on its own (in a run, the run commits together), and with full
        // synchronisation the commit is on disk before the call returns.
        command.ExecuteNonQuery();
    }

    private Outcome TryOpen()
    {
        try
        {
            OpenConnection();
            return Stored();
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            Close();
            return Busy();
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            Close();

            // A folder standing in the file's place is damage like any other (SQLite cannot open it): it is kept aside and a fresh file made.
            if ((IsTransient(e) && !Directory.Exists(DatabasePath)) || !(File.Exists(DatabasePath) || Directory.Exists(DatabasePath)))
            {
                ReportOpenFailure(e is SqliteException { SqliteErrorCode: SqliteCannotOpen } && UnreadableCompanion() is { } denied ? denied : e.Message);
                return Outcome.Lost;
            }

            var moveFailure = KeepAside(e.Message);
            if (moveFailure is not null)
            {
                ReportOpenFailure(e.Message + "; it could not be kept aside: " + moveFailure);
                return Outcome.Lost;
            }
        }

        try
        {
            OpenConnection();
            return Stored();
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            Close();
            return Busy();
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            Close();
            ReportOpenFailure(e.Message);
            return Outcome.Lost;
        }
    }

    private static bool IsOpenFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException;

    [MemberNotNull(nameof(insert))]
    private void OpenConnection()
    {
        Directory.CreateDirectory(DataFolder);
        KeepInsideDataFolder();
        CheckHeader();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // Without pooling, closing really releases the file, so a damaged one can be moved aside.
            Pooling = false,

            // Only another writer can hold the lock (readers never block a write-ahead log). The store's thread waits for
            // it a while, then hands the event back to be tried again, so that closing the app is never held for long.
            DefaultTimeout = 1,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        if (!string.Equals(Scalar("PRAGMA journal_mode=WAL"), "wal", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("The analytics database {0} could not switch to write-ahead logging; it goes on with its own journal.", DatabasePath);
        }

        Scalar("PRAGMA synchronous=FULL");

        // Damage in the middle of the file would not show on an insert at its end; check the whole file once at start.
        var check = Scalar("PRAGMA quick_check(1)");
        if (check != "ok")
        {
            throw new InvalidDataException("integrity check failed: " + check);
        }

        // The layout is made, or brought up to date, in one transaction: an app stopped meanwhile never leaves part of it.
        Scalar("BEGIN IMMEDIATE");
        try
        {
            Scalar(AnalyticsStore.CreateTableSql);
            EventContextColumns.AddMissing(connection);
            (deviceId, deviceName) = DeviceIdentity.Ensure(connection, deviceName);
            Scalar("COMMIT");
        }
        catch (SqliteException)
        {
            Scalar("ROLLBACK");
            throw;
        }
        insert = connection.CreateCommand();
        insert.CommandText = AnalyticsStore.InsertSql;
        insert.Parameters.AddWithValue("$session", sessionId);
        insert.Parameters.Add("$stored", SqliteType.Text);
        insert.Parameters.Add("$event", SqliteType.Text);
        insert.Parameters.Add("$params", SqliteType.Text);
        contextParameters = EventContextColumns.Declare(insert);
        insert.Prepare();
        openFailureReported = false;
    }

    /// <summary>
    /// Moves aside a link standing for the database or one of its journals that leads out of the data folder, before
    /// SQLite follows it: the store never reads or writes a file elsewhere, and the fresh database made in its place is
    /// a new device's, as for a damaged one.
    /// </summary>
    private void KeepInsideDataFolder()
    {
        foreach (var file in (string[])[DatabasePath, .. CompanionSuffixes.Select(s => DatabasePath + s), DatabasePath + "-journal"])
        {
            if (DataFolderEntry.KeepInside(DataFolder, file, localNow) is { } kept)
            {
                Log.Warning("The analytics database file {0} {1}, and the store makes its own there.", file, kept);
            }
        }
    }

    /// <summary>
    /// Refuses a file that is not a SQLite database before SQLite touches it: closing a connection on such a file
    /// would delete its write-ahead log, and what is kept aside should be exactly what was found.
    /// </summary>
    private void CheckHeader()
    {
        if (!File.Exists(DatabasePath))
        {
            return;
        }

        // A FIFO, device or socket in the file's place is never opened (a FIFO would wait for ever): it is damage.
        var kind = RegularFile.KindOf(DatabasePath);
        if (kind != FileKind.Regular)
        {
            throw new InvalidDataException($"it is {RegularFile.Describe(kind)}, not a database file");
        }

        var header = new byte[SqliteHeader.Length];
        using (var file = RegularFile.OpenRead(DatabasePath))
        {
            // An empty file is what SQLite itself makes before the first write; it is a database yet to begin.
            if (file.Length == 0)
            {
                return;
            }

            file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }

        if (!header.AsSpan().SequenceEqual(SqliteHeader))
        {
            throw new InvalidDataException("the file is not a SQLite database");
        }
    }

    /// <summary>
    /// After SQLite could not open the database, the system's reason a journal file beside it cannot be opened (such
    /// as a file the app may not read), which SQLite's own "unable to open database file" leaves unsaid; null when
    /// each opens. It is asked only once SQLite has opened or refused these files itself.
    /// </summary>
    private string? UnreadableCompanion()
    {
        foreach (var suffix in CompanionSuffixes)
        {
            try
            {
                if (File.Exists(DatabasePath + suffix))
                {
                    using var file = new FileStream(DatabasePath + suffix, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
        }

        return null;
    }

    private string? Scalar(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Rolls back the transaction of a run that failed; a connection that cannot even do that is closed, which rolls it back, and opened again with the next event.</summary>
    private void Abandon()
    {
        try
        {
            Scalar("ROLLBACK");
        }
        catch (SqliteException)
        {
            Close();
        }
    }

    private void Close()
    {
        insert?.Dispose();
        insert = null;
        connection?.Dispose();
        connection = null;
    }

    private void ReportOpenFailure(string reason)
    {
        if (!openFailureReported)
        {
            Log.Error("The analytics database {0} could not be opened: {1}", DatabasePath, reason);
            openFailureReported = true;
        }
    }

    /// <summary>
    /// Moves the database and its journal files aside under a dated name and logs it; answers null when they were
    /// moved, or why they could not be.
    /// </summary>
    private string? KeepAside(string reason)
    {
        var aside = FreeAsideName();
        try
        {
            if (Directory.Exists(DatabasePath))
            {
                Directory.Move(DatabasePath, aside);
            }
            else
            {
                File.Move(DatabasePath, aside);
            }

            // The journal files go with it: a fresh database beside a stale write-ahead log would replay the old pages.
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(DatabasePath + suffix))
                {
                    File.Move(DatabasePath + suffix, aside + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }

        Log.Error("The analytics database {0} could not be used ({1}); it was kept aside as {2} and a fresh database takes its place.", DatabasePath, reason, aside);
        return null;
    }

    private string FreeAsideName()
    {
        var stem = DatabasePath + ".damaged-" + localNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (var n = 2; File.Exists(name) || Directory.Exists(name) || CompanionSuffixes.Any(s => File.Exists(name + s)); n++)
        {
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }
}
