using System.Diagnostics;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// Runs the built app as its own process, as a person or a CI job would: headless, or in a window on a
/// virtual X display of the run's own (<see cref="VirtualDisplay"/>), so test runs side by side on one machine
/// never share or fight over a display. Each run gets a fresh data folder inside <see cref="WorkFolder"/>.
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    /// <summary>The environment variable naming another build of the app for every run, such as the native executable.</summary>
    public const string AppVariable = "PAGEWEAVER_APP";

    /// <summary>The size of the virtual screen windowed runs get; 1280 x 1024 letterboxes a full-screen canvas.</summary>
    public const string VirtualScreen = "1280x1024x24";

    // A guard against a hung app, never a measure of speed: a healthy run ends in seconds.
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(2);

    // Root without CAP_DAC_OVERRIDE and CAP_DAC_READ_SEARCH is bound by file modes like any user.
    private static readonly string[] WithoutFileOverride =
        ["--bounding-set", "-dac_override,-dac_read_search", "--inh-caps", "-dac_override,-dac_read_search"];

    public DesktopProcess()
    {
        WorkFolder = Path.Combine(Path.GetTempPath(), "pageweaver-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(WorkFolder);
        AlsaNullConfig = Path.Combine(WorkFolder, "alsa-null.conf");
        File.WriteAllText(AlsaNullConfig, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n");
        AlsaWithoutDevices = Path.Combine(WorkFolder, "alsa-none.conf");
        File.WriteAllText(AlsaWithoutDevices, "# no sound devices at all\n");
    }

    /// <summary>A temporary folder for the run's files, removed on dispose.</summary>
    public string WorkFolder { get; }

    /// <summary>An ALSA configuration whose default device plays into nothing, so the audio device opens without a sound card.</summary>
    public string AlsaNullConfig { get; }

    /// <summary>An ALSA configuration with no device at all, so no audio device can open.</summary>
    public string AlsaWithoutDevices { get; }

    /// <summary>Environment variables set for every run of this instance, such as the usage-record server.</summary>
    public Dictionary<string, string> Variables { get; } = new(StringComparer.Ordinal);

    /// <summary>The app's data folder for the runs of this instance.</summary>
    public string DataDir => Path.Combine(WorkFolder, "data");

    /// <summary>Why windowed runs cannot happen here, or null when they can.</summary>
    public static string? WindowUnavailableReason()
    {
        if (Xvfb() is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        return "no display and no Xvfb on this machine: the window tests need one of them (.ci/run installs xvfb)";
    }

    /// <summary>The virtual X server windowed runs use, or null when this machine has none.</summary>
    public static string? Xvfb() => FindOnPath("Xvfb");

    /// <summary>A path inside the work folder.</summary>
    public string PathOf(string name) => Path.Combine(WorkFolder, name);

    /// <summary>Runs the app without a window.</summary>
    public ProcessResult RunHeadless(params string[] args) => Start([.. App(), "--data-dir", DataDir, "--headless", .. args], alsaConfig: null);

    /// <summary>
    /// Runs the app without a window as a process that file modes bind: as root, through setpriv without the two
    /// capabilities that let root read and write past them (see <see cref="FileModesUnenforceableReason"/>).
    /// </summary>
    public ProcessResult RunHeadlessBoundByFileModes(params string[] args)
    {
        string[] app = [.. App(), "--data-dir", DataDir, "--headless", .. args];
        return Environment.IsPrivilegedProcess
            ? Start(["setpriv", .. WithoutFileOverride, .. app], alsaConfig: null)
            : Start(app, alsaConfig: null);
    }

    /// <summary>Why a file without read permission cannot be made unreadable to the app here, or null when it can.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public string? FileModesUnenforceableReason()
    {
        if (!Environment.IsPrivilegedProcess)
        {
            return null;
        }

        if (FindOnPath("setpriv") is null)
        {
            return "the tests run as root, whom file modes do not stop, and setpriv (util-linux) is missing to drop that right";
        }

        var probe = PathOf("mode-probe");
        File.WriteAllText(probe, "x");
        File.SetUnixFileMode(probe, UnixFileMode.None);
        var result = Start(["setpriv", .. WithoutFileOverride, "cat", probe], alsaConfig: null);
        return result.ExitCode != 0 && result.Error.Contains("Permission denied", StringComparison.Ordinal)
            ? null
            : "the tests run as root and setpriv could not drop the capabilities that let root read any file: " + result;
    }

    /// <summary>Runs the app in a window on a virtual display of its own (or the real one when Xvfb is missing), with the null ALSA device.</summary>
    public ProcessResult RunInWindow(params string[] args) => RunInWindowWithAlsa(AlsaNullConfig, args);

    /// <summary>Runs the app in a window with its sound going through the ALSA configuration <paramref name="alsaConfig"/>.</summary>
    public ProcessResult RunInWindowWithAlsa(string alsaConfig, params string[] args)
    {
        string[] app = [.. App(), "--data-dir", DataDir, .. args];
        if (Xvfb() is not { } xvfb)
        {
            return Start(app, alsaConfig);
        }

        using var display = VirtualDisplay.Open(xvfb, WorkFolder, VirtualScreen, HangLimit);
        return Start(app, alsaConfig, display: display);
    }

    /// <summary>Runs the app as if on a machine with no display at all.</summary>
    public ProcessResult RunWithoutDisplay(params string[] args) =>
        Start([.. App(), "--data-dir", DataDir, .. args], alsaConfig: null, withoutDisplay: true);

    /// <summary>The app's log file of the runs so far.</summary>
    public string LogText() => File.ReadAllText(Path.Combine(DataDir, "pageweaver.log"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(WorkFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a stopped process keeps the folder; the system cleans its temporary files.
        }
    }

    /// <summary>
    /// The command that starts the app: the build named by <see cref="AppVariable"/> when it is set, such as the native
    /// executable, otherwise the app built beside the tests, run through dotnet.
    /// </summary>
    public static string[] App() => Environment.GetEnvironmentVariable(AppVariable) is { Length: > 0 } app
        ? [Path.GetFullPath(app)]
        : [DotnetHost(), Path.Combine(AppContext.BaseDirectory, "Pageweaver.Desktop.dll")];

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);

    /// <summary>Runs the app's command line as written, such as an <c>analytics</c> subcommand, with no data folder added.</summary>
    public ProcessResult RunCommand(params string[] args) => Start([.. App(), .. args], alsaConfig: null);

    /// <summary>Starts the app's command line as written and leaves it running, its output drained and dropped, for a caller that stops it itself.</summary>
    public static System.Diagnostics.Process LaunchCommand(params string[] args)
    {
        var app = App();
        var start = new ProcessStartInfo(app[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])[.. app[1..], .. args])
        {
            start.ArgumentList.Add(arg);
        }

        var process = System.Diagnostics.Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Starts the app without a window and leaves it running, its output drained and dropped, for a caller that stops it itself.</summary>
    public System.Diagnostics.Process LaunchHeadless(params string[] args)
    {
        var process = System.Diagnostics.Process.Start(StartInfo([.. App(), "--data-dir", DataDir, "--headless", .. args], alsaConfig: null, withoutDisplay: false))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private ProcessResult Start(string[] command, string? alsaConfig, bool withoutDisplay = false, VirtualDisplay? display = null)
    {
        var start = StartInfo(command, alsaConfig, withoutDisplay);
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display.Name;
            start.Environment["XAUTHORITY"] = display.AuthorityFile;
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The app did not end within {HangLimit.TotalSeconds} s: {start.FileName} {string.Join(' ', start.ArgumentList)}");
        }

        process.WaitForExit();
        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }

    private ProcessStartInfo StartInfo(string[] command, string? alsaConfig, bool withoutDisplay)
    {
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = WorkFolder,
        };
        foreach (var arg in command[1..])
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in Variables)
        {
            start.Environment[name] = value;
        }

        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
        }

        if (alsaConfig is not null)
        {
            // A sound server on a developer's machine would take the sound before ALSA; the tests pick the device themselves.
            start.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
            start.Environment["PULSE_SERVER"] = "unix:/nonexistent/pageweaver-test";
        }

        return start;
    }
}
