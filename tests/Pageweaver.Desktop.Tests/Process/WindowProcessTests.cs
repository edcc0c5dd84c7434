namespace Pageweaver.Desktop.Tests.Process;

public sealed class WindowProcessTests : IDisposable
{
    private static readonly (byte, byte, byte) Bar = (0, 0, 0);
    private static readonly (byte, byte, byte) Canvas = (246, 241, 228);

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    [SkippableFact]
    public void AScreenshotOfTheDefaultWindowShowsTheCanvasEdgeToEdge()
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var shot = app.PathOf("shot.png");

        var result = app.RunInWindow("--screenshot", shot, "--after", "1");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.IsNear(2, 2, Canvas), $"top left is {image.At(2, 2)}");
        Assert.True(image.IsNear(1277, 717, Canvas), $"bottom right is {image.At(1277, 717)}");
    }

    [SkippableFact]
    public void AFullScreenWindowLetterboxesTheCanvas()
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var shot = app.PathOf("full.png");

        var result = app.RunInWindow("--fullscreen", "--screenshot", shot, "--after", "0.5");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);

        // The 1280 x 1024 virtual screen holds a 1280 x 720 canvas from row 152 to row 871.
        Assert.Equal((1280, 1024), (image.Width, image.Height));
        Assert.True(image.IsNear(640, 100, Bar), $"upper bar is {image.At(640, 100)}");
        Assert.True(image.IsNear(640, 151, Bar), $"last bar row is {image.At(640, 151)}");
        Assert.True(image.IsNear(5, 153, Canvas), $"first canvas row is {image.At(5, 153)}");
        Assert.True(image.IsNear(1275, 870, Canvas), $"last canvas row is {image.At(1275, 870)}");
        Assert.True(image.IsNear(640, 950, Bar), $"lower bar is {image.At(640, 950)}");
    }
}
