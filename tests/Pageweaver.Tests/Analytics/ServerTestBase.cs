using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Platform.Runtime;
using Pageweaver.TestSupport;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// What the tests of a tablet syncing to a throwaway server share: the server, the tablet's data folder, the log
/// they read, and a fresh database for each test.
/// </summary>
public abstract class ServerTestBase : IDisposable
{
    /// <summary>The throwaway server the test class shares.</summary>
    protected readonly PostgresServer server;

    /// <summary>The tablet's data folder, removed after the test.</summary>
    protected readonly TempFolder device = new();

    /// <summary>What the sync logged during the test.</summary>
    protected readonly MemoryLogSink log = new();

    /// <summary>Starts a test on <paramref name="server"/>, listening to the log.</summary>
    protected ServerTestBase(PostgresServer server)
    {
        this.server = server;
        Log.AddSink(log);
    }

    /// <summary>Stops listening and removes the tablet's folder once its databases are closed.</summary>
    public void Dispose()
    {
        Log.RemoveSink(log);
        SqliteConnection.ClearAllPools();
        device.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A new empty database on the server, or a skip with the reason when there is no server.</summary>
    protected NpgsqlConnectionStringBuilder FreshServer()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        return new NpgsqlConnectionStringBuilder(server.NewDatabase());
    }
}
