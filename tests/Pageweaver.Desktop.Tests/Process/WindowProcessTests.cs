/*
 * Starts the real app through DesktopProcess and judges it from outside: by exit code, console,
 * log file, saved preferences and the pixels of its screenshots. Screenshots are taken by a script
 * command or by --screenshot with --after, and are loaded only once the process has ended. Tests
 * that need a window call SkipWithoutDisplay first. xUnit creates a new instance for each test, so
 * tests do not share an app object, while two runs within one test use the same one and can build
 * on each other.
 */
namespace Pageweaver.Desktop.Tests.Process;

public sealed class WindowProcessTests : IDisposable
{
    private static readonly (byte, byte, byte) Bar = (0, 0, 0);
    private static readonly (byte, byte, byte) Sky = (140, 199, 242);
    private static readonly (byte, byte, byte) Sun = (255, 217, 51);
    private static readonly (byte, byte, byte) RingRed = (217, 51, 64);
    private static readonly (byte, byte, byte) HillGreen = (77, 166, 77);
    private static readonly (byte, byte, byte) ButtonBlue = (51, 89, 204);
    /// <summary>
    /// The demo word's colour after its button is tapped; before the tap the word is black.
    /// </summary>
    private static readonly (byte, byte, byte) Yellow = (237, 243, 0);

    // The shelf's colours: the toggle's blue (English) and green (Swahili) knob on its cream track, the first level's border green.
    private static readonly (byte, byte, byte) KnobBlue = (0x2F, 0x80, 0xED);
    private static readonly (byte, byte, byte) KnobGreen = (0x2D, 0xB8, 0x4C);
    private static readonly (byte, byte, byte) Track = (0xFF, 0xF8, 0xE7);
    private static readonly (byte, byte, byte) LevelOneGreen = (46, 184, 77);

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Skip.If throws, which ends the test at the call. Callers must be marked SkippableFact,
    /// because under a plain Fact the exception would count as a failure.
    /// </summary>
    private static void SkipWithoutDisplay() =>
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());

    /// <summary>
    /// A plain Fact, since this run is meant to have no display and so needs none on the machine.
    /// </summary>
    [Fact]
    public void Without_a_display_the_windowed_app_says_so_instead_of_crashing()
    {
        var result = app.RunWithoutDisplay("--screenshot", app.PathOf("never.png"), "--after", "1");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("No display to open a window on (DISPLAY is not set); run under xvfb-run -a, or use --headless.", result.Error);
        Assert.False(File.Exists(app.PathOf("never.png")));
    }

    [SkippableFact]
    public void A_screenshot_shows_the_demo_where_the_camera_puts_it()
    {
        SkipWithoutDisplay();
        var shot = app.PathOf("shot.png");

        var result = app.RunInWindow("--scene", "demo", "--screenshot", shot, "--after", "1");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);

        // The camera shows 10 world units across the 720 pixel height: 72 pixels a unit, the origin at (640, 360).
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.IsNear(20, 20, Sky), $"sky is {image.At(20, 20)}");
        // The sun (108 pixels across its radius) rises from (280, 180) to (280, 108) and back: (280, 150) is always under it.
        Assert.True(image.IsNear(280, 150, Sun), $"sun is {image.At(280, 150)}");
        // The ring's centre is at world (3, 1): 640 + 3 x 72 = 856 and 360 - 72 = 288. The point
        // 81 pixels to the right, 1.125 units out, lies on the red band, while the centre itself
        // must show the sky through the hole.
        Assert.True(image.IsNear(856 + 81, 288, RingRed), $"ring is {image.At(937, 288)}");
        Assert.True(image.IsNear(856, 288, Sky), $"ring hole is {image.At(856, 288)}");
        Assert.True(image.IsNear(1000, 700, HillGreen), $"hill is {image.At(1000, 700)}");
        Assert.True(image.IsNear(540, 540, ButtonBlue), $"button is {image.At(540, 540)}");
        // Counting dark pixels in an area around x 640 tolerates small shifts in how the letters
        // are drawn, which a check of one pixel would not.
        Assert.True(image.CountNear(600, 130, 80, 60, (0, 0, 0), 60) > 200, "the word \"cat\" is drawn in black above the centre");
    }

    [SkippableFact]
    public void A_scripted_tap_on_the_button_turns_the_word_yellow_on_screen_with_the_sound_device_open()
    {
        SkipWithoutDisplay();
        var before = app.PathOf("before.png");
        var after = app.PathOf("after.png");
        var script = app.PathOf("taps.txt");
        // Both pictures come from one run, with the tap between them. The wait after the tap gives
        // the app time to handle it and draw the new colour before the second picture.
        File.WriteAllText(script, $"wait 0.5\nscreenshot {before}\ntap Button\nwait 0.5\nscreenshot {after}\nquit\n");

        var result = app.RunInWindow("--scene", "demo", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        // No yellow beforehand proves that the yellow counted afterwards comes from the tap.
        Assert.Equal(0, PngImage.Load(before).CountNear(600, 130, 80, 60, Yellow, 30));
        Assert.True(PngImage.Load(after).CountNear(600, 130, 80, 60, Yellow, 30) > 200, "the word turned yellow");
        var log = app.LogText();
        Assert.Contains("The audio device is open.", log);
        Assert.Contains("Demo button clicked.", log);
        Assert.DoesNotContain(" Warning ", log);
        Assert.DoesNotContain(" Error ", log);
    }

    [SkippableFact]
    public void Without_an_audio_device_the_app_warns_once_and_runs_silently()
    {
        SkipWithoutDisplay();
        var script = app.PathOf("taps.txt");
        File.WriteAllText(script, "wait 0.2\ntap Button\nwait 0.5\nquit\n");

        var result = app.RunInWindowWithAlsa(app.AlsaWithoutDevices, "--scene", "demo", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        var warnings = app.LogText().Split('\n').Where(line => line.Contains(" Warning ")).ToList();
        // Each line is cut at its level word, which drops whatever stands before it and varies
        // from run to run. Comparing the whole list also fails the test if the warning appears
        // twice.
        Assert.Equal([" Warning No audio device could be opened; the app runs without sound."], warnings.Select(w => w[w.IndexOf(" Warning ")..]));
        Assert.Contains("Demo button clicked.", app.LogText());
    }

    // The start on a machine without sound: the console shows the one warning, and nothing of the sound library's own
    // lines nor of the ordinary course of the run (a book opened, pages turned), which the log file keeps.
    [SkippableFact]
    public void Without_an_audio_device_the_console_shows_only_the_one_warning_and_the_log_file_keeps_the_rest()
    {
        SkipWithoutDisplay();
        var script = app.PathOf("pages.txt");
        File.WriteAllText(script, "wait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\nquit\n");
        string[] book = ["--open-book", "2", "--language", "english", "--level", "1", "--script", script];

        var quiet = app.RunInWindowWithAlsa(app.AlsaWithoutDevices, book);

        Assert.True(quiet.ExitCode == 0, quiet.ToString());
        Assert.Equal("", quiet.Output);
        // The whole error stream is compared, not searched, so any further line on the console
        // fails the test.
        Assert.Equal(["[Warning] No audio device could be opened; the app runs without sound."], quiet.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(" Information tablet: ", app.LogText());
        Assert.DoesNotContain(" Error ", app.LogText());
        Assert.DoesNotContain("ALSA", app.LogText());

        // Asked for, the libraries' own lines are there, at debug level: they were routed, not lost.
        var detailed = app.RunInWindowWithAlsa(app.AlsaWithoutDevices, ["--log-level", "debug", .. book]);

        Assert.True(detailed.ExitCode == 0, detailed.ToString());
        // The %s is matched literally: the line is expected to carry the sound library's format
        // text with its placeholder unfilled.
        Assert.Contains("[Debug] ALSA: Unknown PCM %s (pcm.c:", detailed.Error);
        Assert.Contains("[Debug] raylib: ", detailed.Error);
        // "ALSA lib" is how the library starts the lines it prints by itself, so finding it would
        // mean that its messages still bypass the app's log.
        Assert.DoesNotContain("ALSA lib", detailed.Error);
    }

    [SkippableFact]
    public void A_full_screen_window_letterboxes_the_canvas()
    {
        SkipWithoutDisplay();
        var shot = app.PathOf("full.png");

        var result = app.RunInWindow("--scene", "demo", "--fullscreen", "--screenshot", shot, "--after", "0.5");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);

        // The 1280 x 1024 virtual screen holds a 1280 x 720 canvas from row 152 to row 871.
        Assert.Equal((1280, 1024), (image.Width, image.Height));
        Assert.True(image.IsNear(640, 100, Bar), $"upper bar is {image.At(640, 100)}");
        Assert.True(image.IsNear(640, 151, Bar), $"last bar row is {image.At(640, 151)}");
        Assert.True(image.IsNear(5, 153, Sky), $"first canvas row is {image.At(5, 153)}");
        // The same sun point as in the windowed demo, (280, 150), moved down by the height of the
        // upper bar.
        Assert.True(image.IsNear(280, 152 + 150, Sun), $"sun is {image.At(280, 302)}");
        // Column 5 shows sky down to the canvas's bottom edge, whereas further right, as at (1000,
        // 700) in the windowed demo, the hill covers it.
        Assert.True(image.IsNear(5, 870, Sky), $"last canvas row is {image.At(5, 870)}");
        Assert.True(image.IsNear(640, 950, Bar), $"lower bar is {image.At(640, 950)}");
    }

    [SkippableFact]
    public void The_app_opens_on_the_shelf_and_the_toggle_switches_it_to_swahili_for_this_day_and_the_next()
    {
        SkipWithoutDisplay();
        var english = app.PathOf("english.png");
        var swahili = app.PathOf("swahili.png");
        var script = app.PathOf("toggle.txt");
        File.WriteAllText(script, $"wait 1\nscreenshot {english}\ntap LanguageToggle\nwait 1\nscreenshot {swahili}\nquit\n");

        var result = app.RunInWindow("--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());

        // The canvas's 1080 units are 720 pixels: the toggle's knob ends lie 80 and 440 units from its left edge at x -910,
        // 30 units below its top at y 520, and the first cover's border 10 units inside its left edge at x -784.
        var before = PngImage.Load(english);
        var after = PngImage.Load(swahili);
        // With 2/3 pixel to a unit the 1280 pixels span 1920 units, so the left edge is x -960 and
        // the toggle starts 50 units in. The knob ends are then at (50 + 80) x 2/3 = 86.7 and (50
        // + 440) x 2/3 = 326.7 pixels, and the row at (540 - 520 + 30) x 2/3 = 33.3. The knob's
        // colour at one end and the track's at the other show which side it is on.
        Assert.True(before.IsNear(86, 33, KnobBlue), $"the English knob is {before.At(86, 33)}");
        Assert.True(before.IsNear(327, 33, Track), $"the track is {before.At(327, 33)}");
        Assert.True(after.IsNear(327, 33, KnobGreen), $"the Swahili knob is {after.At(327, 33)}");
        Assert.True(after.IsNear(86, 33, Track), $"the track is {after.At(86, 33)}");
        // The border point is (960 - 784 + 10) x 2/3 = 124 pixels from the left. It must be the
        // same green in both pictures, as the language switch keeps the shelf on the first level.
        Assert.True(before.IsNear(124, 260, LevelOneGreen), $"the first border is {before.At(124, 260)}");
        Assert.True(after.IsNear(124, 260, LevelOneGreen), $"the first border is {after.At(124, 260)}");
        Assert.Contains("The audio device is open.", app.LogText());
        // Spaces are removed so that the check does not depend on how the JSON is laid out; 1
        // stands for Swahili here.
        Assert.Contains("\"reader_language\":1", File.ReadAllText(Path.Combine(app.DataDir, "preferences.json")).Replace(" ", ""));

        // The next day the app opens in Swahili at once.
        var nextDay = app.PathOf("next-day.png");
        // This run has no script and so no tap: a green knob can only come from the preferences
        // the first run left in the data folder.
        Assert.True(app.RunInWindow("--screenshot", nextDay, "--after", "0.1").ExitCode == 0);
        Assert.True(PngImage.Load(nextDay).IsNear(327, 33, KnobGreen), $"the knob is {PngImage.Load(nextDay).At(327, 33)}");
    }
}
