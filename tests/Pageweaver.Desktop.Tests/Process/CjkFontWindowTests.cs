using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// Chinese, Japanese and Korean words on a page whose font (Andika) lacks them, drawn in a window from the fallback fonts
/// of those scripts: each character is a glyph as tall and wide as a letter block, not the book font's question mark.
/// </summary>
public sealed class CjkFontWindowTests : IDisposable
{
    private static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    // Cat and Dog (book 2) with its first page one stanza of Japanese ("ねこ", cat; "日本", Japan), Chinese ("中文") and
    // Korean ("한글") words beside a question mark.
    private string StreamingAssets()
    {
        var folder = app.PathOf("streaming");
        Directory.CreateDirectory(Path.Combine(folder, "AssetBundles"));
        File.Copy(Path.Combine(Samples, "catalogue.json"), Path.Combine(folder, "catalogue.json"));
        var bundle = Path.Combine(folder, "AssetBundles", "catanddog");
        File.Copy(Path.Combine(Samples, "AssetBundles", "catanddog"), bundle);
        using var zip = ZipFile.Open(bundle, ZipArchiveMode.Update);
        var entry = zip.GetEntry("stories/catanddog_en_l1.json")!;
        JsonNode story;
        using (var reader = entry.Open())
        {
            story = JsonNode.Parse(reader)!;
        }

        var page = story["pages"]![0]!;
        var stanza = page["texts"]![0]!.DeepClone();
        stanza["text"] = "a b c d e f ねこ ? 日本 中文 한글";
        page["texts"] = new JsonArray(stanza);
        entry.Delete();
        using var writer = zip.CreateEntry("stories/catanddog_en_l1.json").Open();
        JsonSerializer.Serialize(writer, story);
        return folder;
    }

    private static (int X, int Y, int Width, int Height) Bounds(JsonDocument dump, string name)
    {
        var word = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name);
        var b = word.GetProperty("bounds").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return ((int)b[0], (int)b[1], (int)MathF.Ceiling(b[2]), (int)MathF.Ceiling(b[3]));
    }

    private static List<(int X, int Y)> Dark(PngImage shot, (int X, int Y, int Width, int Height) rect) => (
        from y in Enumerable.Range(rect.Y, rect.Height)
        from x in Enumerable.Range(rect.X, rect.Width)
        where x >= 0 && y >= 0 && x < shot.Width && y < shot.Height
        let pixel = shot.At(x, y)
        where pixel.R + pixel.G + pixel.B < 250
        select (x, y)).ToList();

    [SkippableFact]
    public void Chinese_Japanese_and_Korean_words_are_drawn_from_the_fallback_fonts()
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var dumpFile = app.PathOf("page.json");
        var shotFile = app.PathOf("page.png");
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, $"wait 1\ndump {dumpFile}\nscreenshot {shotFile}\nquit\n");

        var result = app.RunInWindow("--streaming-assets", StreamingAssets(), "--open-book", "2", "--language", "english", "--level", "1", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var shot = PngImage.Load(shotFile);
        var question = Dark(shot, Bounds(dump, "Text_?"));
        var questionWidth = question.Max(p => p.X) - question.Min(p => p.X);
        foreach (var word in new[] { "Text_ねこ", "Text_日本", "Text_中文", "Text_한글" })
        {
            var rect = Bounds(dump, word);
            var ink = Dark(shot, rect);
            Assert.NotEmpty(ink);

            // Two characters drawn as the book font's '?' would be two narrow marks; a CJK glyph fills most of its square,
            // so the ink spans well over twice the question mark and has strokes in both halves of the word.
            var (left, right) = (ink.Min(p => p.X), ink.Max(p => p.X));
            Assert.True(right - left > 2.5 * questionWidth, $"{word}: ink {left}..{right}, question mark {questionWidth} wide");
            var middle = (left + right) / 2;
            Assert.True(ink.Count(p => p.X < middle) > 20 && ink.Count(p => p.X > middle) > 20, $"{word}: ink {ink.Count} pixels in {rect}");
        }
    }
}
