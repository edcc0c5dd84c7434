using System.Diagnostics;
using System.Net.Sockets;
using Xunit;

namespace Pageweaver.TestSupport;

/// <summary>
/// A FIFO, a socket or a character device made where a file is expected. A FIFO has a writer waiting on it, so code
/// that wrongly opens it reads an empty file at once instead of hanging the test, and <see cref="Opened"/> tells.
/// </summary>
public sealed class SpecialFile : IDisposable
{
    private readonly Thread? writer;
    private readonly string? keeper;
    private readonly Socket? socket;
    private volatile bool opened;

    private SpecialFile(string path, string kind)
    {
        Path = path;
        switch (kind)
        {
            case "fifo":
                Run("mkfifo", path);

                // A second name for the FIFO that the test never moves: the writer waits on it, and is released through it.
                keeper = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pageweaver-fifo-" + Guid.NewGuid().ToString("N"));
                Run("ln", path, keeper);
                var name = keeper;
                writer = new Thread(() =>
                {
                    using var stream = new FileStream(name, FileMode.Open, FileAccess.Write);
                    opened = true;
                }) { IsBackground = true };
                writer.Start();
                break;
            case "socket":
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "device":
                // The null device: code that wrongly reads it gets an empty file, never an endless one.
                Run("mknod", path, "c", "1", "3");
                break;
            default:
                throw new ArgumentException($"no special file of the kind \"{kind}\"", nameof(kind));
        }
    }

    /// <summary>The kinds a test can ask for.</summary>
    public static TheoryData<string> Kinds => new() { "fifo", "socket", "device" };

    /// <summary>Where the special file is.</summary>
    public string Path { get; }

    /// <summary>True once something opened the FIFO for reading.</summary>
    public bool Opened => opened;

    /// <summary>Makes a special file of <paramref name="kind"/> ("fifo", "socket" or "device") at <paramref name="path"/>.</summary>
    public static SpecialFile Make(string path, string kind) => new(path, kind);

    /// <summary>Releases a writer still waiting on the FIFO and removes the file.</summary>
    public void Dispose()
    {
        if (writer is not null)
        {
            if (!opened)
            {
                // Releases the waiting writer; nothing else opened the FIFO.
                using var reader = new FileStream(keeper!, FileMode.Open, FileAccess.Read);
            }

            writer.Join();
            File.Delete(keeper!);
        }

        socket?.Dispose();
    }

    private static void Run(string tool, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true })!;
        var said = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new IOException($"{tool} failed: {said}");
        }
    }
}
