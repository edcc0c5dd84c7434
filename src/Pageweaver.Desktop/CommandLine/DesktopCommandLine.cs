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

    private static readonly string[] LogLevels = ["debug", "information", "warning", "error"];
    /// <summary>The reader languages --language accepts, in the catalogue's language order (English 0, Swahili 1).</summary>
    internal static readonly string[] Languages = ["english", "swahili"];

    private readonly Option<string> scene = new("--scene") { Description = "Start in the named scene instead of the start scene.", HelpName = "NAME" };
    private readonly Option<string> dataDir = new("--data-dir") { Description = "Folder for preferences, the usage log, the analytics database and the log file.", HelpName = "DIR" };
    private readonly Option<string> streamingAssets = new("--streaming-assets") { Description = "Folder holding the books (AssetBundles/) and the catalogue.", HelpName = "DIR" };
    private readonly Option<string> logLevel = new("--log-level") { Description = "The least severe messages written to the console and the log file (default: warning on the console, information in the log file; debug adds what the window and sound libraries say)." };
    private readonly Option<int?> openBook = new("--open-book") { Description = "Start in this book of the catalogue (with --language and --level), as a cover tap opens it.", HelpName = "INDEX" };
    private readonly Option<string> language = new("--language") { Description = "The reader language of --open-book." };
    private readonly Option<int?> level = new("--level") { Description = "The reading level of --open-book.", HelpName = "N" };
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Fill the screen instead of opening a 1280 x 720 window." };
    private readonly Option<string> screenshot = new("--screenshot") { Description = "Save the window as a PNG after --after seconds of game time, then exit.", HelpName = "FILE" };
    private readonly Option<double?> after = new("--after") { Description = "Seconds of game time before --screenshot is taken.", HelpName = "SECONDS" };
    private readonly Option<string> script = new("--script") { Description = "Play an input script (one command a line; see the README).", HelpName = "FILE" };
    private readonly Option<bool> stats = new("--stats") { Description = "Show frame times in a corner of the window: this frame's work, and the mean and slowest of the last second." };
    private readonly Option<string> micFile = new("--mic-file") { Description = "Play a WAV or Ogg recording into the reading-aloud mode in place of the microphone.", HelpName = "FILE.wav" };
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window, GPU or sound on a stepped 1/60 s clock; with --script, as fast as it can." };

    /// <summary>Builds the command line; <paramref name="run"/> is called with the options of a valid command line and gives the exit code.</summary>
    public DesktopCommandLine(string defaultDataDir, string defaultStreamingAssets, Func<LaunchOptions, int> run)
    {
        dataDir.DefaultValueFactory = _ => defaultDataDir;
        streamingAssets.DefaultValueFactory = _ => defaultStreamingAssets;
        AcceptOnly(logLevel, LogLevels);
        AcceptOnly(language, Languages);
        openBook.CustomParser = WholeNumber("--open-book", "a book index", 0);
        level.CustomParser = WholeNumber("--level", "a reading level", 1);
        after.CustomParser = Seconds("--after", "the game time before the screenshot");
        RefuseEmptyFolder(dataDir);
        RefuseEmptyFolder(streamingAssets);
        RefuseEmptyFile(script);
        RefuseEmptyFile(screenshot);
        RefuseEmptyFile(micFile);

        Root = new RootCommand("Pageweaver: picture books that read themselves aloud, for young children.");
        foreach (var option in new Option[] { scene, dataDir, streamingAssets, logLevel, openBook, language, level, fullscreen, screenshot, after, script, headless, stats, micFile })
        {
            Root.Options.Add(option);
        }

        Root.Subcommands.Add(AnalyticsCommand.Create(defaultDataDir));

        // The rules between options are checked once every value has parsed: reading a value that did not parse
        // would throw, so they cannot run as the parser's own validators, which come before its errors are known.
        Root.SetAction(result =>
        {
            var problems = CombinationProblems(result);
            if (problems.Count == 0)
            {
                return run(Read(result));
            }

            Report(problems, result.InvocationConfiguration.Error);
            return UsageError;
        });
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
            Report(result.Errors.Select(parseError => parseError.Message).ToList(), error);
            return UsageError;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>A parser of a whole-number option that refuses, in one line, a text that is not one of <paramref name="minimum"/> or more.</summary>
    internal static Func<ArgumentResult, int?> WholeNumber(string option, string what, int minimum) => result =>
    {
        if (result.Tokens.Count == 0)
        {
            return null;
        }

        var problem = OptionText.ReadWholeNumber(option, what, result.Tokens[^1].Value, minimum, int.MaxValue, out var value);
        if (problem is null)
        {
            return value;
        }

        result.AddError(problem);
        return null;
    };

    /// <summary>Lets <paramref name="option"/> take only one of <paramref name="choices"/>, refusing any other in one line that names the option.</summary>
    internal static void AcceptOnly(Option<string> option, IReadOnlyList<string> choices)
    {
        option.HelpName = string.Join('|', choices);
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && result.Tokens[^1].Value is var given && !choices.Contains(given, StringComparer.Ordinal))
            {
                result.AddError($"{option.Name} takes {string.Join(" or ", choices)}, not \"{given}\".");
            }
        });
    }

    /// <summary>Refuses an empty folder name given to <paramref name="option"/>, as an empty path names no folder.</summary>
    internal static void RefuseEmptyFolder(Option<string> option) => Refuse(option, OptionText.CheckFolder);

    /// <summary>Refuses an empty file name given to <paramref name="option"/>, as an empty path names no file.</summary>
    internal static void RefuseEmptyFile(Option<string> option) => Refuse(option, OptionText.CheckFile);

    private static void Refuse(Option<string> option, Func<string, string, string?> check) => option.Validators.Add(result =>
    {
        if (result.Tokens.Count > 0 && check(option.Name, result.Tokens[^1].Value) is { } problem)
        {
            result.AddError(problem);
        }
    });

    private static Func<ArgumentResult, double?> Seconds(string option, string what) => result =>
    {
        if (result.Tokens.Count == 0)
        {
            return null;
        }

        var problem = OptionText.ReadSeconds(option, what, result.Tokens[^1].Value, out var value);
        if (problem is null)
        {
            return value;
        }

        result.AddError(problem);
        return null;
    };

    // One line a problem, naming the option and the reason; nothing else, so a calling script can show it as it is.
    private static void Report(IReadOnlyList<string> problems, TextWriter error)
    {
        foreach (var problem in problems)
        {
            error.WriteLine(problem);
        }
    }

    /// <summary>The launch options of a parse without errors.</summary>
    public LaunchOptions Read(ParseResult result)
    {
        var book = result.GetValue(openBook) is int index
            ? new BookRequest(index, result.GetValue(language)!, result.GetValue(level)!.Value)
            : null;
        LogLevel? chosenLevel = result.GetValue(logLevel) switch
        {
            "debug" => LogLevel.Debug,
            "information" => LogLevel.Information,
            "warning" => LogLevel.Warning,
            "error" => LogLevel.Error,
            _ => null,
        };
        return new LaunchOptions
        {
            Scene = result.GetValue(scene),
            DataDir = Path.GetFullPath(result.GetValue(dataDir)!),
            StreamingAssets = Path.GetFullPath(result.GetValue(streamingAssets)!),
            ConsoleLogLevel = chosenLevel ?? LogLevel.Warning,
            FileLogLevel = chosenLevel ?? LogLevel.Information,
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

    private static bool Given(ParseResult command, Option option) => command.GetResult(option) is { Implicit: false };

    private List<string> CombinationProblems(ParseResult command)
    {
        var problems = new List<string>();
        if (Given(command, screenshot) != Given(command, after))
        {
            problems.Add("--screenshot and --after go together: give both.");
        }

        if (command.GetValue(headless))
        {
            if (Given(command, screenshot))
            {
                problems.Add("--screenshot needs a window; it cannot be used with --headless.");
            }

            if (command.GetValue(fullscreen))
            {
                problems.Add("--fullscreen needs a window; it cannot be used with --headless.");
            }

            if (command.GetValue(stats))
            {
                problems.Add("--stats needs a window; it cannot be used with --headless.");
            }

            if (!Given(command, script))
            {
                problems.Add("--headless needs --script: without a window there is nothing else to run.");
            }
        }

        if (Given(command, openBook))
        {
            if (!Given(command, language) || !Given(command, level))
            {
                problems.Add("--open-book needs --language and --level.");
            }

            if (Given(command, scene))
            {
                problems.Add("--open-book and --scene cannot be used together.");
            }
        }
        else if (Given(command, language) || Given(command, level))
        {
            problems.Add("--language and --level are used only with --open-book.");
        }

        return problems;
    }
}
