using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pageweaver.TestSupport;

/// <summary>
/// A throwaway PostgreSQL cluster for the tests: initdb into a temporary folder, a free port on 127.0.0.1, trust
/// authentication for the one local user, stopped and removed on dispose. PostgreSQL refuses to run as root, so as
/// root the cluster runs as the system's postgres user. Where no server can be started, <see cref="Unavailable"/>
/// says why and the tests that need one are skipped with that reason.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    private const string User = "pageweaver";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-pg-" + Guid.NewGuid().ToString("N"));
    private readonly string? binaries = FindBinaries();
    private readonly string? runAs = Environment.UserName == "root" ? "postgres" : null;
    private bool started;

    /// <summary>Starts the cluster; a failure is kept in <see cref="Unavailable"/>, never thrown.</summary>
    public PostgresServer()
    {
        try
        {
            Start();
            started = true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            Unavailable = "no PostgreSQL server could be started here: " + e.Message;
        }
    }

    /// <summary>Why no server runs; null when one does.</summary>
    public string? Unavailable { get; }

    /// <summary>The port the server listens on, on 127.0.0.1.</summary>
    public int Port { get; private set; }

    /// <summary>A connection string for a database of the cluster, without a password (the cluster trusts local users).</summary>
    public string ConnectionString(string database = "postgres") =>
        $"Host=127.0.0.1;Port={Port};Username={User};Database={database};Pooling=false;Timeout=15";

    /// <summary>Makes an empty database of that name, so each test starts from a server that holds nothing.</summary>
    public string NewDatabase()
    {
        var name = "t" + Guid.NewGuid().ToString("N");
        Run("psql", $"-h 127.0.0.1 -p {Port} -U {User} -d postgres -v ON_ERROR_STOP=1 -q -c \"CREATE DATABASE {name}\"");
        return ConnectionString(name);
    }

    /// <summary>Stops the server at once and removes its folder.</summary>
    public void Dispose()
    {
        if (started)
        {
            try
            {
                Run("pg_ctl", $"-D {Data} -m immediate -w stop");
            }
            catch (InvalidOperationException)
            {
                // A server that is already gone has nothing left to stop.
            }
        }

        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string Data => Path.Combine(folder, "data");

    private static string? FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        return Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
            : null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void Start()
    {
        if (binaries is null)
        {
            throw new InvalidOperationException("PostgreSQL's programs are not installed (Debian's postgresql package)");
        }

        Directory.CreateDirectory(folder);
        if (runAs is not null)
        {
            Run("/bin/chown", $"{runAs} {folder}", asServer: false);
        }

        Run("initdb", $"-D {Data} -A trust -U {User} --no-sync -E UTF8 --locale=C");

        // A port found free can be taken by someone else before the server binds it; try a few.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            try
            {
                Run("pg_ctl", $"-D {Data} -w -t 30 -l {folder}/server.log -o \"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300\" start");
                return;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
            }
        }
    }

    private void Run(string program, string arguments, bool asServer = true)
    {
        var path = program.StartsWith('/') ? program : Path.Combine(binaries!, program);
        var info = asServer && runAs is not null
            ? new ProcessStartInfo("/usr/sbin/runuser", $"-u {runAs} -- {path} {arguments}")
            : new ProcessStartInfo(path, arguments);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} ended with {process.ExitCode}: {error.Result.Trim()}");
        }
    }
}
