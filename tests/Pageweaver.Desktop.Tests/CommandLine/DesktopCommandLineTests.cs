using Pageweaver.Desktop.CommandLine;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Desktop.Tests.CommandLine;

public sealed class DesktopCommandLineTests
{
    private static DesktopCommandLine Make(List<LaunchOptions>? runs = null) =>
        new("/data/home/Pageweaver", "/app/StreamingAssets", options =>
        {
            runs?.Add(options);
            return 0;
        });

    [Fact]
    public void WithoutOptionsTheDefaultsAreUsed()
    {
        var commandLine = Make();
        var options = commandLine.Read(commandLine.Parse([]));

        Assert.Null(options.Scene);
        Assert.Equal("/data/home/Pageweaver", options.DataDir);
        Assert.Equal("/app/StreamingAssets", options.StreamingAssets);
        Assert.Equal(LogLevel.Information, options.LogLevel);
        Assert.Null(options.OpenBook);
        Assert.False(options.Headless);
        Assert.False(options.Fullscreen);
        Assert.Null(options.ScreenshotFile);
        Assert.Null(options.ScriptFile);
    }

    [Fact]
    public void EveryOptionReachesTheLaunchOptions()
    {
        var runs = new List<LaunchOptions>();
        var code = Make(runs).Invoke(
            ["--scene", "demo", "--data-dir", "/tmp/d", "--streaming-assets", "/tmp/s", "--log-level", "warning", "--fullscreen", "--screenshot", "shot.png", "--after", "2.5", "--script", "taps.txt", "--stats"],
            TextWriter.Null,
            TextWriter.Null);

        Assert.Equal(0, code);
        var options = Assert.Single(runs);
        Assert.Equal("demo", options.Scene);
        Assert.Equal("/tmp/d", options.DataDir);
        Assert.Equal("/tmp/s", options.StreamingAssets);
        Assert.Equal(LogLevel.Warning, options.LogLevel);
        Assert.True(options.Fullscreen);
        Assert.Equal("shot.png", options.ScreenshotFile);
        Assert.Equal(2.5, options.ScreenshotAfter);
        Assert.Equal("taps.txt", options.ScriptFile);
        Assert.True(options.Stats);
    }

    [Fact]
    public void OpenBookCarriesIndexLanguageAndLevel()
    {
        var commandLine = Make();
        var options = commandLine.Read(commandLine.Parse(["--open-book", "3", "--language", "swahili", "--level", "2"]));

        Assert.Equal(new BookRequest(3, "swahili", 2), options.OpenBook);
    }

    [Theory]
    [InlineData("--headless", "--headless needs --script")]
    [InlineData("--headless --script s.txt --screenshot a.png --after 1", "--screenshot needs a window")]
    [InlineData("--headless --script s.txt --fullscreen", "--fullscreen needs a window")]
    [InlineData("--headless --script s.txt --stats", "--stats needs a window")]
    [InlineData("--screenshot a.png", "--screenshot and --after go together")]
    [InlineData("--after 2", "--screenshot and --after go together")]
    [InlineData("--screenshot a.png --after -1", "--after must be zero or more seconds")]
    [InlineData("--open-book 1", "--open-book needs --language and --level")]
    [InlineData("--open-book 1 --language english --level 1 --scene demo", "--open-book and --scene cannot be used together")]
    [InlineData("--open-book -1 --language english --level 1", "--open-book takes a book index of 0 or more")]
    [InlineData("--open-book 0 --language english --level 0", "--level takes a reading level of 1 or more")]
    [InlineData("--level 2", "--language and --level are used only with --open-book")]
    [InlineData("--open-book 0 --language french --level 1", "french")]
    [InlineData("--log-level verbose", "verbose")]
    [InlineData("--no-such-option", "--no-such-option")]
    public void ABadCommandLineIsRefusedWithExitCodeTwoAndSaysWhy(string args, string expected)
    {
        var runs = new List<LaunchOptions>();
        var error = new StringWriter();

        var code = Make(runs).Invoke(args.Split(' '), TextWriter.Null, error);

        Assert.Equal(2, code);
        Assert.Empty(runs);
        Assert.Contains(expected, error.ToString());
    }

    [Fact]
    public void HelpListsEveryOptionAndRunsNothing()
    {
        var runs = new List<LaunchOptions>();
        var output = new StringWriter();

        var code = Make(runs).Invoke(["--help"], output, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Empty(runs);
        foreach (var option in new[] { "--scene", "--data-dir", "--streaming-assets", "--log-level", "--open-book", "--language", "--level", "--fullscreen", "--screenshot", "--after", "--script", "--headless", "--stats" })
        {
            Assert.Contains(option, output.ToString());
        }
    }
}
