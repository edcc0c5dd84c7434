using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Pageweaver.TestSupport;

/// <summary>
/// A throwaway PostgreSQL cluster for the tests: initdb into a temporary folder, a free port on 127.0.0.1, trust
/// authentication for the one local user, stopped and removed on dispose. PostgreSQL refuses to run as root, so as
/// root the cluster runs as the system's postgres user. Where no server can be started, <see cref="Unavailable"/>
/// says why and the tests that need one are skipped with that reason. An encrypted cluster (see
/// <see cref="EncryptedPostgresServer"/>) takes only TLS connections over the network, with a certificate from an
/// authority made for it.
/// </summary>
public class PostgresServer : IDisposable
{
    /// <summary>The group whose members must give their password (SCRAM) on an encrypted cluster.</summary>
    public const string PasswordGroup = "pageweaver_password_users";

    private const string User = "pageweaver";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pageweaver-pg-" + Guid.NewGuid().ToString("N"));
    private readonly string? binaries = FindBinaries();
    private readonly string? runAs = Environment.UserName == "root" ? "postgres" : null;
    private readonly bool encrypted;
    private bool started;

    /// <summary>Starts a cluster without encryption; a failure is kept in <see cref="Unavailable"/>, never thrown.</summary>
    public PostgresServer()
        : this(encrypted: false)
    {
    }

    /// <summary>
    /// Starts a cluster; an <paramref name="encrypted"/> one has TLS on, listens also on this machine's first address
    /// beyond loopback (<see cref="OtherAddress"/>) and lets in network connections over TLS only.
    /// </summary>
    protected PostgresServer(bool encrypted)
    {
        this.encrypted = encrypted;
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

    /// <summary>The PEM file of the authority that signed an encrypted cluster's certificate; null for a plain cluster.</summary>
    public string? AuthorityFile { get; private set; }

    /// <summary>An address of this machine beyond loopback that an encrypted cluster listens on too; null when there is none.</summary>
    public string? OtherAddress { get; private set; }

    /// <summary>The port the server listens on, on 127.0.0.1.</summary>
    public int Port { get; private set; }

    /// <summary>A connection string for a database of the cluster, without a password (the cluster trusts local users).</summary>
    public string ConnectionString(string database = "postgres") =>
        $"Host=127.0.0.1;Port={Port};Username={User};Database={database};Pooling=false;Timeout=15";

    /// <summary>Makes an empty database of that name, so each test starts from a server that holds nothing.</summary>
    public string NewDatabase()
    {
        var name = "t" + Guid.NewGuid().ToString("N");
        Sql("postgres", $"CREATE DATABASE {name}");
        return ConnectionString(name);
    }

    /// <summary>
    /// Makes a login role that must give <paramref name="password"/> (stored as SCRAM) on an encrypted cluster; the
    /// name and password are the test's own, letters and digits only.
    /// </summary>
    public void CreatePasswordRole(string name, string password) =>
        Sql("postgres", $"SET password_encryption = 'scram-sha-256'; CREATE ROLE {name} LOGIN PASSWORD '{password}' IN ROLE {PasswordGroup}");

    /// <summary>Runs <paramref name="sql"/> as the cluster's owner in <paramref name="database"/>, over the cluster's own socket.</summary>
    public void Sql(string database, string sql) =>
        Run("psql", $"-h {folder} -p {Port} -U {User} -d {database} -v ON_ERROR_STOP=1 -q -c \"{sql.Replace("\"", "\\\"", StringComparison.Ordinal)}\"");

    /// <summary>Stops the server at once and removes its folder.</summary>
    public void Dispose()
    {
        GC.SuppressFinalize(this);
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

    private static string? FindOtherAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))?.ToString();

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
        var listen = "127.0.0.1";
        var tls = string.Empty;
        if (encrypted)
        {
            OtherAddress = FindOtherAddress();
            listen = OtherAddress is null ? listen : $"{listen},{OtherAddress}";
            tls = MakeCertificate();
        }

        // A port found free can be taken by someone else before the server binds it; try a few.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            try
            {
                Run("pg_ctl", $"-D {Data} -w -t 30 -l {folder}/server.log -o \"-p {Port} -k {folder} -c listen_addresses={listen} -c fsync=off -c max_connections=300{tls}\" start");
                if (encrypted)
                {
                    Sql("postgres", $"CREATE ROLE {PasswordGroup} NOLOGIN");
                }

                return;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>
    /// Writes the authority, the server's certificate (for 127.0.0.1 and <see cref="OtherAddress"/>) and its key, and
    /// an access list that takes network connections over TLS only; returns the server's options for them.
    /// </summary>
    private string MakeCertificate()
    {
        using var authority = TestCertificates.Authority("Pageweaver test authority");
        using var certificate = TestCertificates.Server(authority, OtherAddress is null ? ["127.0.0.1"] : ["127.0.0.1", OtherAddress]);
        AuthorityFile = Path.Combine(folder, "authority.crt");
        TestCertificates.WritePem(authority, AuthorityFile);
        var certificateFile = Path.Combine(folder, "server.crt");
        var keyFile = Path.Combine(folder, "server.key");
        TestCertificates.WritePem(certificate, certificateFile);
        TestCertificates.WriteKeyPem(certificate, keyFile);
        File.WriteAllText(Path.Combine(Data, "pg_hba.conf"), $"""
            local all all trust
            hostssl all +{PasswordGroup} all scram-sha-256
            hostssl all all all trust
            """);
        if (runAs is not null)
        {
            Run("/bin/chown", $"{runAs} {certificateFile} {keyFile} {Path.Combine(Data, "pg_hba.conf")}", asServer: false);
        }

        return $" -c ssl=on -c ssl_cert_file={certificateFile} -c ssl_key_file={keyFile}";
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
