using Npgsql;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Analytics;

/// <summary>
/// Sends the device's usage events to the teacher's server by itself, on a worker thread and never on the frame
/// thread: when asked (after each book), at a steady interval, and with a growing pause while the server is away,
/// so a tablet offline for a week sends everything when it is back. One per app run, started by the host.
/// </summary>
public sealed class UsageSync : IDisposable
{
    /// <summary>The pause between syncs while the server answers.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(5);

    /// <summary>The first pause after a failed sync; it doubles with each failure up to <see cref="LongestPause"/>.</summary>
    public static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(30);

    /// <summary>The longest pause between tries while the server is away.</summary>
    public static readonly TimeSpan LongestPause = TimeSpan.FromMinutes(30);

    private readonly string dataFolder;
    private readonly Func<DateTime> utcNow;
    private readonly Thread worker;
    private readonly CancellationTokenSource ending = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly object gate = new();
    private NpgsqlConnectionStringBuilder? server;
    private bool syncWanted;
    private bool countWanted = true;
    private int failures;
    private string? refused;
    private bool finishing;
    private bool stopped;
    private volatile UsageSyncStatus status = UsageSyncStatus.None;
    private string? forked;
    private string? lastFailure;

    private UsageSync(string dataFolder, Func<DateTime> utcNow)
    {
        this.dataFolder = dataFolder;
        this.utcNow = utcNow;
        worker = new Thread(Work) { IsBackground = true, Name = "Usage sync" };
        worker.Start();
    }

    /// <summary>The sync of this app run; null before the host starts it or after it ended.</summary>
    public static UsageSync? Current { get; private set; }

    /// <summary>The latest status, for the settings page; safe to read from any thread.</summary>
    public UsageSyncStatus Status => status;

    /// <summary>Starts the sync of the data folder's events; <paramref name="utcNow"/> dates the acknowledgements.</summary>
    public static UsageSync Begin(string dataFolder, Func<DateTime> utcNow)
    {
        Current?.Dispose();
        Current = new UsageSync(dataFolder, utcNow);
        return Current;
    }

    /// <summary>
    /// Makes <paramref name="connectionText"/> the server (null or empty: none), its certificate checked against
    /// <paramref name="rootCertificate"/> or the system's trusted certificates, and asks for a sync now, unless the
    /// server is away and its pause has not ended. Main thread; returns at once.
    /// </summary>
    public void Request(string? connectionText, bool fromPreferences, string? rootCertificate = null)
    {
        NpgsqlConnectionStringBuilder? chosen = null;
        if (!string.IsNullOrWhiteSpace(connectionText))
        {
            if (SyncServerSetting.TryRead(connectionText, fromPreferences, out var read, out var problem, rootCertificate))
            {
                chosen = read;
            }
            else
            {
                Log.Warning("The usage records are not sent: {0}.", problem);
            }
        }

        lock (gate)
        {
            if (server?.ConnectionString != chosen?.ConnectionString)
            {
                failures = 0;
                refused = null;
            }

            server = chosen;
            syncWanted = true;
            countWanted = true;
        }

        wake.Set();
    }

    /// <summary>
    /// Asks for a sync with the server the environment or the preferences name, the environment first (see
    /// <see cref="SyncServerSetting"/>), and the root certificate they name (see <see cref="SyncSecurity"/>). Main
    /// thread; returns at once.
    /// </summary>
    public void RequestWithSettings(PreferenceStore preferences)
    {
        var environment = Environment.GetEnvironmentVariable(SyncServerSetting.EnvironmentVariable);
        var preference = preferences.GetString(SyncServerSetting.PreferenceKey);
        var chosen = SyncServerSetting.Choose(null, environment, preference);
        var root = SyncSecurity.ChooseRootCertificate(
            Environment.GetEnvironmentVariable(SyncSecurity.RootCertificateVariable),
            preferences.GetString(SyncSecurity.RootCertificatePreference));
        Request(chosen, fromPreferences: chosen is not null && ReferenceEquals(chosen, preference), root);
    }

    /// <summary>Asks the worker to count the waiting events again, for the settings page; main thread, returns at once.</summary>
    public void Recount()
    {
        lock (gate)
        {
            countWanted = true;
        }

        wake.Set();
    }

    /// <summary>
    /// Sends what is waiting one last time, for at most <paramref name="wait"/>, when the server answered the last try;
    /// then stops the worker. A batch cut off by the end is rolled back on the server and sent again next time.
    /// </summary>
    public void Finish(TimeSpan wait)
    {
        lock (gate)
        {
            // A server that is away would hold the app's end for a connection timeout: its events wait for the next run.
            finishing = server is not null && failures == 0;
        }

        if (!finishing)
        {
            Dispose();
            return;
        }

        wake.Set();
        ending.CancelAfter(wait);
        worker.Join(wait + TimeSpan.FromSeconds(1));
        Dispose();
    }

    /// <summary>Stops the worker without a last sync; a sync under way stops after its batch.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
        }

        ending.Cancel();
        wake.Set();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    /// <summary>The pause after <paramref name="failures"/> failed syncs in a row.</summary>
    public static TimeSpan PauseAfter(int failures) =>
        failures <= 0 ? Interval : TimeSpan.FromTicks(Math.Min(LongestPause.Ticks, FirstPause.Ticks << Math.Min(failures - 1, 20)));

    /// <summary>
    /// Runs one step of the worker; whatever it throws is logged and answered as null with its reason, so no failure
    /// of the server, the network or the tablet's files ever ends the app.
    /// </summary>
    private static T? Attempt<T>(Func<T> step, out string? failure)
        where T : class
    {
        try
        {
            failure = null;
            return step();
        }
        catch (Exception e)
        {
            failure = ServerSync.Describe(e);
            Log.Warning("The usage records' sync met a fault and waits before trying again: {0}", failure);
            return null;
        }
    }

    private void Work()
    {
        // The pauses are paced by a clock that only goes forward, whatever the device's date does.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var nextTry = TimeSpan.Zero;
        while (true)
        {
            NpgsqlConnectionStringBuilder? target;
            bool sync;
            bool count;
            bool last;
            lock (gate)
            {
                if (stopped)
                {
                    return;
                }

                target = server;
                last = finishing;
                sync = target is not null && (last || clock.Elapsed >= nextTry || (syncWanted && failures == 0));
                count = countWanted || sync;
                countWanted = false;
                syncWanted &= !sync;
            }

            if (sync)
            {
                var outcome = Attempt(() => ServerSync.Run(dataFolder, target!, utcNow, cancel: ending.Token), out var crash)
                    ?? new SyncOutcome(false, 0, 0, crash) { Brief = "sync fault" };
                lock (gate)
                {
                    failures = outcome.Succeeded ? 0 : failures + 1;
                    refused = outcome.Refused;
                    nextTry = clock.Elapsed + PauseAfter(failures);
                }

                lastFailure = outcome.Succeeded ? null : outcome.Brief ?? outcome.Failure;
                forked = outcome.ForkedAs ?? forked;
            }

            if (count)
            {
                var where = target is null ? null : SyncServerSetting.Describe(target);
                string? refusal;
                lock (gate)
                {
                    refusal = refused;
                }

                // A count that fails keeps the same reasons on the line: the refusal first, else the last failure.
                UsageSyncStatus Line(DateTime? lastSuccess, long waiting) => new(where, lastSuccess, waiting)
                {
                    Protection = SyncSecurity.ProtectionOf(target!),
                    Refused = refusal,
                    Failure = refusal is null ? lastFailure : null,
                    Forked = forked,
                };

                status = where is null
                    ? UsageSyncStatus.None
                    : Attempt(() => Line(ServerSync.LastSuccess(dataFolder, where), ServerSync.Waiting(dataFolder, where)), out _)
                        ?? Line(null, 0);
            }

            if (last)
            {
                return;
            }

            // Without a server there is nothing to pace: the worker sleeps until it is asked again.
            var pause = nextTry - clock.Elapsed;
            wake.WaitOne(target is null ? Timeout.InfiniteTimeSpan : pause < TimeSpan.Zero ? TimeSpan.Zero : pause);
        }
    }
}
