using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// Words in letters the book's font (Andika) lacks, drawn in a window: the Hebrew letters come from the fallback font,
/// not as the book font's question marks, and a Hebrew word is drawn right to left.
/// </summary>
public sealed class FallbackFontWindowTests : IDisposable
{
    private static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    // Cat and Dog (book 2) with its first page one stanza ending in a shin, a question mark, and shin-lamed ("של", read
    // from the right). The page's six timestamps go to the six words before them, so the narration never lights these up.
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
        stanza["text"] = "a b c d e f ש ? של";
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

    // The tight box of the dark (text) pixels inside a word's drawn rectangle.
    private static (int Left, int Top, int Right, int Bottom) Ink(PngImage shot, (int X, int Y, int Width, int Height) rect)
    {
        var dark = (
            from y in Enumerable.Range(rect.Y, rect.Height)
            from x in Enumerable.Range(rect.X, rect.Width)
            where x >= 0 && y >= 0 && x < shot.Width && y < shot.Height
            let pixel = shot.At(x, y)
            where pixel.R + pixel.G + pixel.B < 250
            select (x, y)).ToList();
        Assert.NotEmpty(dark);
        return (dark.Min(p => p.x), dark.Min(p => p.y), dark.Max(p => p.x), dark.Max(p => p.y));
    }

    [SkippableFact]
    public void Letters_the_books_font_lacks_are_drawn_from_the_fallback_font_and_a_Hebrew_word_right_to_left()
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
        var shin = Ink(shot, Bounds(dump, "Text_ש"));
        var question = Ink(shot, Bounds(dump, "Text_?"));

        // Drawn as the book font's '?', the shin would be as narrow as the real question mark beside it; it is wider.
        Assert.True(shin.Right - shin.Left > 1.3 * (question.Right - question.Left), $"shin {shin}, question mark {question}");

        // Lamed rises above shin; read from the right, shin comes first, so the tallest ink is in the word's left half.
        var word = Ink(shot, Bounds(dump, "Text_של"));
        var topRow = Enumerable.Range(word.Left, word.Right - word.Left + 1).Where(x => shot.At(x, word.Top).R + shot.At(x, word.Top).G + shot.At(x, word.Top).B < 250).ToList();
        Assert.True(topRow.Average() < (word.Left + word.Right) / 2.0, $"the lamed's top at x {topRow.Average()} in {word}");
    }
}
