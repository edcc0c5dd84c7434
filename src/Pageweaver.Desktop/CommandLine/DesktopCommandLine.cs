using System.CommandLine;
using System.CommandLine.Parsing;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Desktop.CommandLine;

/// <summary>
/// The app's command line: the options, their help texts and defaults, the rules between them,
/// and the step from a parse to <see cref="LaunchOptions"/>. Usage errors end with exit code 2.
/// </summary>
internal sealed class DesktopCommandLine
{
    /// <summary>The exit code of a command line or script that cannot be run as written.</summary>
    public const int UsageError = 2;

    private static readonly string[] LogLevels = ["information", "warning", "error"];
    /// <summary>The reader languages --language accepts, in the catalogue's language order (English 0, Swahili 1).</summary>
    internal static readonly string[] Languages = ["english", "swahili"];

    private readonly Option<string> scene = new("--scene") { Description = "Start in the named scene instead of the start scene.", HelpName = "NAME" };
    private readonly Option<string> dataDir = new("--data-dir") { Description = "Folder for preferences, the usage log, the analytics database and the log file.", HelpName = "DIR" };
    private readonly Option<string> streamingAssets = new("--streaming-assets") { Description = "Folder holding the books (AssetBundles/) and the catalogue.", HelpName = "DIR" };
    private readonly Option<string> logLevel = new("--log-level") { Description = "The least severe messages written to the console and the log file.", DefaultValueFactory = _ => "information" };
    private readonly Option<int?> openBook = new("--open-book") { Description = "Start in this book of the catalogue (with --language and --level), as a cover tap opens it.", HelpName = "INDEX" };
    private readonly Option<string> language = new("--language") { Description = "The reader language of --open-book." };
    private readonly Option<int?> level = new("--level") { Description = "The reading level of --open-book.", HelpName = "N" };
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Fill the screen instead of opening a 1280 x 720 window." };
    private readonly Option<string> screenshot = new("--screenshot") { Description = "Save the window as a PNG after --after seconds of game time, then exit.", HelpName = "FILE" };
    private readonly Option<double?> after = new("--after") { Description = "Seconds of game time before --screenshot is taken.", HelpName = "SECONDS" };
    private readonly Option<string> script = new("--script") { Description = "Play an input script (one command a line; see the README).", HelpName = "FILE" };
    private readonly Option<bool> stats = new("--stats") { Description = "Show frame times in a corner of the window: this frame's work, and the mean and slowest of the last second." };
    private readonly Option<string> micFile = new("--mic-file") { Description = "Play a 16-bit PCM WAV recording into the reading-aloud mode in place of the microphone.", HelpName = "FILE.wav" };
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window, GPU or sound on a stepped 1/60 s clock; with --script, as fast as it can." };

    /// <summary>Builds the command line; <paramref name="run"/> is called with the options of a valid command line and gives the exit code.</summary>
    public DesktopCommandLine(string defaultDataDir, string defaultStreamingAssets, Func<LaunchOptions, int> run)
    {
        dataDir.DefaultValueFactory = _ => defaultDataDir;
        streamingAssets.DefaultValueFactory = _ => defaultStreamingAssets;
        logLevel.AcceptOnlyFromAmong(LogLevels);
        language.AcceptOnlyFromAmong(Languages);

        Root = new RootCommand("Pageweaver: picture books that read themselves aloud, for young children.");
        foreach (var option in new Option[] { scene, dataDir, streamingAssets, logLevel, openBook, language, level, fullscreen, screenshot, after, script, headless, stats, micFile })
        {
            Root.Options.Add(option);
        }

        Root.Subcommands.Add(AnalyticsCommand.Create(defaultDataDir));
        Root.Validators.Add(CheckCombinations);
        Root.SetAction(result => run(Read(result)));
    }

    /// <summary>The root command, to which subcommands are added.</summary>
    public RootCommand Root { get; }

    /// <summary>Parses the arguments without running anything.</summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// <summary>Parses and runs: help and version print and return 0, usage errors print to <paramref name="error"/> and return 2.</summary>
    public int Invoke(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var result = Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var parseError in result.Errors)
            {
                error.WriteLine(parseError.Message);
            }

            error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The launch options of a parse without errors.</summary>
    public LaunchOptions Read(ParseResult result)
    {
        var book = result.GetValue(openBook) is int index
            ? new BookRequest(index, result.GetValue(language)!, result.GetValue(level)!.Value)
            : null;
        return new LaunchOptions
        {
            Scene = result.GetValue(scene),
            DataDir = Path.GetFullPath(result.GetValue(dataDir)!),
            StreamingAssets = Path.GetFullPath(result.GetValue(streamingAssets)!),
            LogLevel = result.GetValue(logLevel) switch
            {
                "warning" => LogLevel.Warning,
                "error" => LogLevel.Error,
                _ => LogLevel.Information,
            },
            OpenBook = book,
            Fullscreen = result.GetValue(fullscreen),
            ScreenshotFile = result.GetValue(screenshot),
            ScreenshotAfter = result.GetValue(after) ?? 0,
            ScriptFile = result.GetValue(script),
            Headless = result.GetValue(headless),
            Stats = result.GetValue(stats),
            MicFile = result.GetValue(micFile),
        };
    }

    private static bool Given(CommandResult command, Option option) => command.GetResult(option) is { Implicit: false };

    private void CheckCombinations(CommandResult command)
    {
        if (Given(command, screenshot) != Given(command, after))
        {
            command.AddError("--screenshot and --after go together: give both.");
        }

        if (command.GetValue(after) is < 0)
        {
            command.AddError("--after must be zero or more seconds.");
        }

        if (command.GetValue(headless))
        {
            if (Given(command, screenshot))
            {
                command.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }

            if (command.GetValue(fullscreen))
            {
                command.AddError("--fullscreen needs a window; it cannot be used with --headless.");
            }

            if (command.GetValue(stats))
            {
                command.AddError("--stats needs a window; it cannot be used with --headless.");
            }

            if (!Given(command, script))
            {
                command.AddError("--headless needs --script: without a window there is nothing else to run.");
            }
        }

        if (Given(command, openBook))
        {
            if (!Given(command, language) || !Given(command, level))
            {
                command.AddError("--open-book needs --language and --level.");
            }

            if (Given(command, scene))
            {
                command.AddError("--open-book and --scene cannot be used together.");
            }

            if (command.GetValue(openBook) is < 0)
            {
                command.AddError("--open-book takes a book index of 0 or more.");
            }

            if (command.GetValue(level) is < 1)
            {
                command.AddError("--level takes a reading level of 1 or more.");
            }
        }
        else if (Given(command, language) || Given(command, level))
        {
            command.AddError("--language and --level are used only with --open-book.");
        }
    }
}
