using System.IO.Compression;
using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// A book whose font is well formed but draws nothing (every glyph without an outline, no '?'): the window's glyph
/// atlas gets only empty glyphs, which once made the window library write before the atlas's memory and end the app
/// with "free(): invalid pointer". The page opens, its picture is drawn, and the app ends as asked.
/// </summary>
public sealed class OutlinelessFontWindowTests : IDisposable
{
    private static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    private string StreamingAssets()
    {
        var folder = app.PathOf("streaming");
        Directory.CreateDirectory(Path.Combine(folder, "AssetBundles"));
        File.Copy(Path.Combine(Samples, "catalogue.json"), Path.Combine(folder, "catalogue.json"));
        var bundle = Path.Combine(folder, "AssetBundles", "catanddog");
        File.Copy(Path.Combine(Samples, "AssetBundles", "catanddog"), bundle);
        using var zip = ZipFile.Open(bundle, ZipArchiveMode.Update);
        zip.GetEntry("fonts/Andika-Regular.ttf")!.Delete();
        using var writer = zip.CreateEntry("fonts/Andika-Regular.ttf").Open();
        writer.Write(OutlinelessFont.Bytes());
        return folder;
    }

    [SkippableFact]
    public void A_book_whose_font_draws_nothing_opens_and_the_app_goes_on()
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var shotFile = app.PathOf("page.png");
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, $"wait 1\nscreenshot {shotFile}\nquit\n");

        var result = app.RunInWindow("--streaming-assets", StreamingAssets(), "--open-book", "2", "--language", "english", "--level", "1", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        var shot = PngImage.Load(shotFile);
        Assert.True(shot.Width > 0 && shot.Height > 0);
    }
}
