using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// A virtual X display of its own for one windowed run: an Xvfb server that takes a free display number itself
/// (it binds the first display socket nobody holds and reports the number once it accepts clients), so runs started
/// at the same moment, by this test run or by another on the same machine, never pick the same number as
/// <c>xvfb-run -a</c> can, and never wait on a display that failed to start. Only holders of its cookie may connect.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int TerminateSignal = 15;
    private const string CookieProtocol = "MIT-MAGIC-COOKIE-1";

    // A guard against a server that ignores the signal, never a measure of speed: a healthy one ends at once.
    private static readonly TimeSpan EndLimit = TimeSpan.FromMinutes(1);

    private readonly System.Diagnostics.Process server;

    private VirtualDisplay(System.Diagnostics.Process server, int number, string authorityFile)
    {
        this.server = server;
        Name = ":" + number;
        AuthorityFile = authorityFile;
    }

    /// <summary>The display's name, as the DISPLAY variable takes it (":3").</summary>
    public string Name { get; }

    /// <summary>The authority file holding the display's cookie, as the XAUTHORITY variable takes it.</summary>
    public string AuthorityFile { get; }

    /// <summary>
    /// Starts <paramref name="xvfb"/> with one screen of <paramref name="screen"/> (such as "1280x1024x24") and waits,
    /// at most <paramref name="limit"/>, until it accepts clients; its authority file goes into <paramref name="folder"/>.
    /// </summary>
    public static VirtualDisplay Open(string xvfb, string folder, string screen, TimeSpan limit)
    {
        string authorityFile = Path.Combine(folder, "xauthority-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(authorityFile, AuthorityEntry(RandomNumberGenerator.GetBytes(16)));
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-auth", authorityFile, "-nolisten", "tcp", "-screen", "0", screen })
        {
            start.ArgumentList.Add(arg);
        }

        var server = System.Diagnostics.Process.Start(start)!;
        var complaints = server.StandardError.ReadToEndAsync();
        var reported = server.StandardOutput.ReadLineAsync();
        if (!reported.Wait(limit))
        {
            server.Kill();
            server.WaitForExit();
            throw new TimeoutException($"Xvfb did not report a display within {limit.TotalSeconds} s.");
        }

        if (!int.TryParse(reported.Result, out int number))
        {
            server.WaitForExit();
            throw new InvalidOperationException($"Xvfb did not start (exit code {server.ExitCode}): {complaints.Result.Trim()}");
        }

        // The rest of its output is drained so that a chatty server never blocks on a full pipe.
        _ = server.StandardOutput.ReadToEndAsync();
        return new VirtualDisplay(server, number, authorityFile);
    }

    /// <summary>Ends the server as a person would (it removes its socket on the way out) and deletes the cookie.</summary>
    public void Dispose()
    {
        if (!server.HasExited)
        {
            _ = kill(server.Id, TerminateSignal);
        }

        if (!server.WaitForExit(EndLimit))
        {
            server.Kill();
        }

        server.WaitForExit();
        server.Dispose();
        File.Delete(AuthorityFile);
    }

    /// <summary>
    /// One entry of an X authority file for any host and any display number (family "wild", empty number), which
    /// the server reads as its one cookie and a client offers for whatever display it is pointed at.
    /// </summary>
    private static byte[] AuthorityEntry(byte[] cookie)
    {
        byte[][] fields = [[], [], Encoding.ASCII.GetBytes(CookieProtocol), cookie];
        var entry = new List<byte> { 0xFF, 0xFF };
        foreach (var field in fields)
        {
            entry.Add((byte)(field.Length >> 8));
            entry.Add((byte)field.Length);
            entry.AddRange(field);
        }

        return [.. entry];
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
