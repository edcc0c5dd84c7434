namespace Pageweaver.Desktop.Tests.Process;

public sealed class WindowProcessTests : IDisposable
{
    private static readonly (byte, byte, byte) Bar = (0, 0, 0);
    private static readonly (byte, byte, byte) Sky = (140, 199, 242);
    private static readonly (byte, byte, byte) Sun = (255, 217, 51);
    private static readonly (byte, byte, byte) RingRed = (217, 51, 64);
    private static readonly (byte, byte, byte) HillGreen = (77, 166, 77);
    private static readonly (byte, byte, byte) ButtonBlue = (51, 89, 204);
    private static readonly (byte, byte, byte) Yellow = (237, 243, 0);

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    private static void SkipWithoutDisplay() =>
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());

    [Fact]
    public void WithoutADisplayTheWindowedAppSaysSoInsteadOfCrashing()
    {
        var result = app.RunWithoutDisplay("--screenshot", app.PathOf("never.png"), "--after", "1");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("No display to open a window on (DISPLAY is not set); run under xvfb-run -a, or use --headless.", result.Error);
        Assert.False(File.Exists(app.PathOf("never.png")));
    }

    [SkippableFact]
    public void AScreenshotShowsTheDemoWhereTheCameraPutsIt()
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
        Assert.True(image.IsNear(856 + 81, 288, RingRed), $"ring is {image.At(937, 288)}");
        Assert.True(image.IsNear(856, 288, Sky), $"ring hole is {image.At(856, 288)}");
        Assert.True(image.IsNear(1000, 700, HillGreen), $"hill is {image.At(1000, 700)}");
        Assert.True(image.IsNear(540, 540, ButtonBlue), $"button is {image.At(540, 540)}");
        Assert.True(image.CountNear(600, 130, 80, 60, (0, 0, 0), 60) > 200, "the word \"cat\" is drawn in black above the centre");
    }

    [SkippableFact]
    public void AScriptedTapOnTheButtonTurnsTheWordYellowOnScreenWithTheSoundDeviceOpen()
    {
        SkipWithoutDisplay();
        var before = app.PathOf("before.png");
        var after = app.PathOf("after.png");
        var script = app.PathOf("taps.txt");
        File.WriteAllText(script, $"wait 0.5\nscreenshot {before}\ntap Button\nwait 0.5\nscreenshot {after}\nquit\n");

        var result = app.RunInWindow("--scene", "demo", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(0, PngImage.Load(before).CountNear(600, 130, 80, 60, Yellow, 30));
        Assert.True(PngImage.Load(after).CountNear(600, 130, 80, 60, Yellow, 30) > 200, "the word turned yellow");
        var log = app.LogText();
        Assert.Contains("The audio device is open.", log);
        Assert.Contains("Demo button clicked.", log);
        Assert.DoesNotContain(" Warning ", log);
        Assert.DoesNotContain(" Error ", log);
    }

    [SkippableFact]
    public void WithoutAnAudioDeviceTheAppWarnsOnceAndRunsSilently()
    {
        SkipWithoutDisplay();
        var script = app.PathOf("taps.txt");
        File.WriteAllText(script, "wait 0.2\ntap Button\nwait 0.5\nquit\n");

        var result = app.RunInWindowWithAlsa(app.AlsaWithoutDevices, "--scene", "demo", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        var warnings = app.LogText().Split('\n').Where(line => line.Contains(" Warning ")).ToList();
        Assert.Equal([" Warning No audio device could be opened; the app runs without sound."], warnings.Select(w => w[w.IndexOf(" Warning ")..]));
        Assert.Contains("Demo button clicked.", app.LogText());
    }

    [SkippableFact]
    public void AFullScreenWindowLetterboxesTheCanvas()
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
        Assert.True(image.IsNear(280, 152 + 150, Sun), $"sun is {image.At(280, 302)}");
        Assert.True(image.IsNear(5, 870, Sky), $"last canvas row is {image.At(5, 870)}");
        Assert.True(image.IsNear(640, 950, Bar), $"lower bar is {image.At(640, 950)}");
    }
}
