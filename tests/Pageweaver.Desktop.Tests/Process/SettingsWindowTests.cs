/*
 * Drives the settings page in a real window and judges it by single pixels of three screenshots:
 * before the gear is held, during the hold, and after the settings were changed. One script does
 * all the input and the screenshots are read only after the app has ended. The sampled positions
 * hold for a 1280 x 720 window, so a change of layout or window size moves them. The last checks
 * read preferences.json to see that the choices were also stored.
 */
namespace Pageweaver.Desktop.Tests.Process;

public sealed class SettingsWindowTests : IDisposable
{
    // The settings page's colours: the bar's fill, the panel's cream, the switch's green when on, the chosen and unchosen speeds.
    private static readonly (byte, byte, byte) BarYellow = (255, 214, 10);
    private static readonly (byte, byte, byte) Paper = (0xFF, 0xF8, 0xE7);
    private static readonly (byte, byte, byte) SwitchGreen = (0x2D, 0xB8, 0x4C);
    private static readonly (byte, byte, byte) ChosenBlue = (46, 128, 237);
    private static readonly (byte, byte, byte) Unchosen = (255, 247, 232);

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    [SkippableFact]
    public void Holding_the_gear_fills_its_bar_opens_the_settings_over_the_shaded_shelf_and_shows_what_the_teacher_chose()
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var before = app.PathOf("before.png");
        var holding = app.PathOf("holding.png");
        var open = app.PathOf("open.png");
        var script = app.PathOf("settings.txt");

        // The gear's centre is at canvas (875, -470): window pixel (1223, 673); its bar is 80 units higher.
        File.WriteAllText(script, $"""
            wait 1
            screenshot {before}
            press 1223 673
            wait 1
            screenshot {holding}
            wait 1.5
            release
            wait 0.2
            tap NarrationControlsSwitch
            tap Speed0.5x
            wait 0.3
            screenshot {open}
            quit
            """);

        var result = app.RunInWindow("--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        var shelf = PngImage.Load(before);
        var held = PngImage.Load(holding);
        var page = PngImage.Load(open);
        // The bar's height is canvas y -470 + 80 = -390, which is pixel row 360 + 260 = 620.
        // Checks that a colour is absent use a tolerance of 30 rather than the default 6, so that
        // even a roughly similar yellow fails them.
        Assert.False(shelf.IsNear(1190, 620, BarYellow, 30), $"the bar is shown before the hold: {shelf.At(1190, 620)}");
        Assert.True(held.IsNear(1190, 620, BarYellow), $"the bar's left end is {held.At(1190, 620)} after a second");
        // Yellow at the left end but not at the right shows a bar partly filled, not one that
        // appears whole.
        Assert.False(held.IsNear(1260, 620, BarYellow, 30), $"the bar's right end is {held.At(1260, 620)} after a second");

        // Canvas units are two thirds of a pixel, the panel's centre at the window's: a unit (x, y) is pixel (640 + 2x/3, 360 - 2y/3).
        Assert.True(page.IsNear(640, 565, Paper), $"the panel is {page.At(640, 565)}");
        // Pixel (927, 180) is about canvas (430, 270); the reading-aloud switch sits in the same
        // column at y -240.
        Assert.True(page.IsNear(927, 180, SwitchGreen), $"the switch is {page.At(927, 180)}");
        Assert.False(page.IsNear(927, 520, SwitchGreen, 30), $"the reading-aloud switch, still off, is {page.At(927, 520)}");
        Assert.True(page.IsNear(973, 413, ChosenBlue), $"the 0.5x choice is {page.At(973, 413)}");
        Assert.True(page.IsNear(453, 413, Unchosen), $"the 1x choice is {page.At(453, 413)}");
        var (r0, g0, b0) = shelf.At(100, 400);
        var (r1, g1, b1) = page.At(100, 400);
        // Compares the same shelf pixel with and without the page open: a channel sum of 600
        // before must drop below 360.
        Assert.True(r1 + g1 + b1 < 0.6 * (r0 + g0 + b0), $"the shelf behind the page is {page.At(100, 400)}, before {shelf.At(100, 400)}");
        // Spaces are removed so the checks hold however the JSON is spaced around its colons.
        var preferences = File.ReadAllText(Path.Combine(app.DataDir, "preferences.json")).Replace(" ", "");
        Assert.Contains("\"NarrationControls\":1", preferences);
        Assert.Contains("\"NarrationSpeed\":0.5", preferences);
    }
}
