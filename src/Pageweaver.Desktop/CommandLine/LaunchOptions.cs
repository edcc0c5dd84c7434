using Pageweaver.Platform.Runtime;

namespace Pageweaver.Desktop.CommandLine;

/// <summary>How the app was asked to run, read from its command line.</summary>
internal sealed record LaunchOptions
{
    /// <summary>The scene to start in instead of the start scene, or null.</summary>
    public string? Scene { get; init; }

    /// <summary>The folder for preferences, the usage log, the analytics database and the log file.</summary>
    public required string DataDir { get; init; }

    /// <summary>The folder holding the books' asset bundles and the catalogue.</summary>
    public required string StreamingAssets { get; init; }

    /// <summary>The least severe log level written to the console: warnings, unless the command line asks otherwise.</summary>
    public LogLevel ConsoleLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>The least severe log level written to the log file: information, unless the command line asks otherwise.</summary>
    public LogLevel FileLogLevel { get; init; } = LogLevel.Information;

    /// <summary>The book to open straight away, or null for the start scene.</summary>
    public BookRequest? OpenBook { get; init; }

    /// <summary>True to fill the screen instead of opening a window.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Where to save a screenshot taken <see cref="ScreenshotAfter"/> seconds in, or null.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Seconds of game time before the screenshot is taken.</summary>
    public double ScreenshotAfter { get; init; }

    /// <summary>An input script to play, or null.</summary>
    public string? ScriptFile { get; init; }

    /// <summary>True to run without a window, GPU or sound, on the stepped clock.</summary>
    public bool Headless { get; init; }

    /// <summary>A WAV recording played into the reading-aloud mode in place of the microphone, or null.</summary>
    public string? MicFile { get; init; }

    /// <summary>True to show the frame-time overlay in the window.</summary>
    public bool Stats { get; init; }
}
