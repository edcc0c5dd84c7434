/*
 * Checks how DesktopCommandLine turns arguments into LaunchOptions and which arguments it refuses.
 * Make builds one with fixed default folders and a launcher that starts nothing: it records the
 * options it is given and returns 0. Tests of option values call Parse and then Read, which give
 * the options without a launch. Tests of exit codes, messages and launches go through Invoke, and
 * the recorded list then shows what was launched: one entry for a good command line, none for a
 * refusal or for help.
 */
using Pageweaver.Desktop.CommandLine;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Desktop.Tests.CommandLine;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// Pass a list to see the launches; without one the options are dropped, which suits tests that
    /// stop at Read. The first folder is the default for --data-dir, the second for
    /// --streaming-assets.
    /// </summary>
    private static DesktopCommandLine Make(List<LaunchOptions>? runs = null) =>
        new("/data/home/Pageweaver", "/app/StreamingAssets", options =>
        {
            runs?.Add(options);
            return 0;
        });

    [Fact]
    public void Without_options_the_defaults_are_used()
    {
        var commandLine = Make();
        var options = commandLine.Read(commandLine.Parse([]));

        Assert.Null(options.Scene);
        Assert.Equal("/data/home/Pageweaver", options.DataDir);
        Assert.Equal("/app/StreamingAssets", options.StreamingAssets);
        // Only without --log-level do the two levels differ; a chosen level replaces both.
        Assert.Equal((LogLevel.Warning, LogLevel.Information), (options.ConsoleLogLevel, options.FileLogLevel));
        Assert.Null(options.OpenBook);
        Assert.False(options.Headless);
        Assert.False(options.Fullscreen);
        Assert.Null(options.ScreenshotFile);
        Assert.Null(options.ScriptFile);
    }

    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        var runs = new List<LaunchOptions>();
        // --headless and --open-book cannot join this line: the first refuses --fullscreen,
        // --screenshot and --stats, the second refuses --scene. --screenshot and --after must both
        // be given, or the line would be refused.
        var code = Make(runs).Invoke(
            ["--scene", "demo", "--data-dir", "/tmp/d", "--streaming-assets", "/tmp/s", "--log-level", "warning", "--fullscreen", "--screenshot", "shot.png", "--after", "2.5", "--script", "taps.txt", "--stats"],
            TextWriter.Null,
            TextWriter.Null);

        Assert.Equal(0, code);
        // Fails unless the launcher ran exactly once, and gives back the options of that run.
        var options = Assert.Single(runs);
        Assert.Equal("demo", options.Scene);
        Assert.Equal("/tmp/d", options.DataDir);
        Assert.Equal("/tmp/s", options.StreamingAssets);
        // Warning is already the console's default, so the file level, Information by default, is
        // the half that shows the option took effect.
        Assert.Equal((LogLevel.Warning, LogLevel.Warning), (options.ConsoleLogLevel, options.FileLogLevel));
        Assert.True(options.Fullscreen);
        Assert.Equal("shot.png", options.ScreenshotFile);
        Assert.Equal(2.5, options.ScreenshotAfter);
        Assert.Equal("taps.txt", options.ScriptFile);
        Assert.True(options.Stats);
    }

    [Fact]
    public void Open_book_carries_index_language_and_level()
    {
        var commandLine = Make();
        // All three options are given because an index without language and level is refused, and
        // so are those two without an index.
        var options = commandLine.Read(commandLine.Parse(["--open-book", "3", "--language", "swahili", "--level", "2"]));

        // The expected request is a new object, so this relies on BookRequest comparing by value;
        // one check then covers index, language and level together.
        Assert.Equal(new BookRequest(3, "swahili", 2), options.OpenBook);
    }

    /// <summary>
    /// Each level differs from at least one default, so an ignored option would fail. With
    /// "information" only the console level can show it, as the file's default is the same.
    /// </summary>
    [Theory]
    [InlineData("debug", LogLevel.Debug)]
    [InlineData("information", LogLevel.Information)]
    [InlineData("error", LogLevel.Error)]
    public void A_chosen_log_level_holds_for_the_console_and_the_log_file_alike(string given, LogLevel level)
    {
        var commandLine = Make();
        var options = commandLine.Read(commandLine.Parse(["--log-level", given]));

        Assert.Equal((level, level), (options.ConsoleLogLevel, options.FileLogLevel));
    }

    // Every refusal is exactly one line on the error stream, and nothing runs.
    [Theory]
    [InlineData("--headless", "--headless needs --script: without a window there is nothing else to run.")]
    [InlineData("--headless --script s.txt --screenshot a.png --after 1", "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData("--headless --script s.txt --fullscreen", "--fullscreen needs a window; it cannot be used with --headless.")]
    [InlineData("--headless --script s.txt --stats", "--stats needs a window; it cannot be used with --headless.")]
    [InlineData("--screenshot a.png", "--screenshot and --after go together: give both.")]
    [InlineData("--after 2", "--screenshot and --after go together: give both.")]
    [InlineData("--open-book 1", "--open-book needs --language and --level.")]
    [InlineData("--open-book 1 --language english --level 1 --scene demo", "--open-book and --scene cannot be used together.")]
    [InlineData("--level 2", "--language and --level are used only with --open-book.")]
    [InlineData("--open-book -1 --language english --level 1", "--open-book takes a book index: a whole number from 0 to 2147483647, not \"-1\".")]
    [InlineData("--open-book x --language english --level 1", "--open-book takes a book index: a whole number from 0 to 2147483647, not \"x\".")]
    [InlineData("--open-book 2147483648 --language english --level 1", "--open-book takes a book index: a whole number from 0 to 2147483647, not \"2147483648\".")]
    [InlineData("--open-book 1.5 --language english --level 1", "--open-book takes a book index: a whole number from 0 to 2147483647, not \"1.5\".")]
    [InlineData("--open-book 0 --language english --level 0", "--level takes a reading level: a whole number from 1 to 2147483647, not \"0\".")]
    [InlineData("--open-book 0 --language english --level 1e3", "--level takes a reading level: a whole number from 1 to 2147483647, not \"1e3\".")]
    [InlineData("--open-book 0 --language english --level 99999999999999999999", "--level takes a reading level: a whole number from 1 to 2147483647, not \"99999999999999999999\".")]
    [InlineData("--screenshot a.png --after -1", "--after takes the game time before the screenshot: a number of seconds, zero or more, not \"-1\".")]
    [InlineData("--screenshot a.png --after nan", "--after takes the game time before the screenshot: a number of seconds, zero or more, not \"nan\".")]
    [InlineData("--screenshot a.png --after 1e400", "--after takes the game time before the screenshot: a number of seconds, zero or more, not \"1e400\".")]
    [InlineData("--screenshot a.png --after soon", "--after takes the game time before the screenshot: a number of seconds, zero or more, not \"soon\".")]
    [InlineData("--after", "Required argument missing for option: '--after'.")]
    [InlineData("--open-book", "Required argument missing for option: '--open-book'.")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'.")]
    [InlineData("--data-dir|", "--data-dir takes a folder, not an empty text.")]
    [InlineData("--streaming-assets|", "--streaming-assets takes a folder, not an empty text.")]
    [InlineData("--headless|--script|", "--script takes a file, not an empty text.")]
    [InlineData("--mic-file|", "--mic-file takes a file, not an empty text.")]
    [InlineData("--screenshot||--after|1", "--screenshot takes a file, not an empty text.")]
    [InlineData("analytics|export|--data-dir|", "--data-dir takes a folder, not an empty text.")]
    [InlineData("--open-book 0 --language french --level 1", "--language takes english or swahili, not \"french\".")]
    [InlineData("--log-level verbose", "--log-level takes debug or information or warning or error, not \"verbose\".")]
    [InlineData("analytics export --format xml", "--format takes jsonl or csv, not \"xml\".")]
    [InlineData("analytics|sync|--data-dir|", "--data-dir takes a folder, not an empty text.")]
    [InlineData("analytics|device-name|--data-dir||x", "--data-dir takes a folder, not an empty text.")]
    [InlineData("analytics sync --to Host=x --batch-size 0", "--batch-size takes a number of events: a whole number from 1 to 2147483647, not \"0\".")]
    [InlineData("analytics sync --to Host=x --batch-size many", "--batch-size takes a number of events: a whole number from 1 to 2147483647, not \"many\".")]
    [InlineData("analytics sync --to Host=x --batch-size 99999999999", "--batch-size takes a number of events: a whole number from 1 to 2147483647, not \"99999999999\".")]
    [InlineData("analytics sync --batch-size", "Required argument missing for option: '--batch-size'.")]
    [InlineData("--no-such-option", "Unrecognized command or argument '--no-such-option'.")]
    public void A_bad_command_line_is_refused_with_exit_code_two_and_one_line_saying_why(string args, string expected)
    {
        // Splitting keeps empty pieces: "--data-dir|" becomes "--data-dir" and an empty text,
        // refused as not a folder, while "--data-dir" alone lacks its argument and gets the other
        // message. Likewise "--screenshot||--after|1" becomes four arguments, the second empty. A
        // case with a '|' anywhere is split only there, so its spaces stay inside the arguments.
        var runs = new List<LaunchOptions>();
        var error = new StringWriter();

        // A '|' separates arguments where one of them is empty.
        var code = Make(runs).Invoke(args.Split(args.Contains('|') ? '|' : ' '), TextWriter.Null, error);

        // 2 stands for a command line that is refused before any work; an export that finds no
        // database ends with 1 instead.
        Assert.Equal(2, code);
        Assert.Empty(runs);
        // Single fails on no line as well as on two, so a second complaint about the same
        // arguments would break the case. The exact text also shows which check spoke: with
        // "--open-book 0" and "--level 0" only the level is named, so index 0 is accepted while
        // levels start at 1. In the same way 2147483648, one above the largest int, must be
        // refused with the range message and not wrap round or throw.
        Assert.Equal(expected, Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Help_lists_every_option_and_runs_nothing()
    {
        // Stays empty if help ends the run; a launch would also return 0, so the exit code alone
        // could not tell the two apart.
        var runs = new List<LaunchOptions>();
        var output = new StringWriter();

        var code = Make(runs).Invoke(["--help"], output, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Empty(runs);
        // This list is kept by hand: an option added to the command line is not checked until it
        // is named here.
        foreach (var option in new[] { "--scene", "--data-dir", "--streaming-assets", "--log-level", "--open-book", "--language", "--level", "--fullscreen", "--screenshot", "--after", "--script", "--headless", "--stats" })
        {
            // Looks for the name anywhere in the text, so the help's layout, order and
            // descriptions can change freely.
            Assert.Contains(option, output.ToString());
        }
    }
}
