using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// Words in letters the book's font (Andika) lacks, drawn in a window from the fallback fonts, not as the book font's
/// question marks: Hebrew, drawn right to left, and Chinese, Japanese and Korean, each character as wide as a letter block.
/// </summary>
public sealed class FallbackFontWindowTests : IDisposable
{
    private static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    // Cat and Dog (book 2) with its first page one stanza of six letters followed by the words of the test. The page's six
    // timestamps go to the six letters, so the narration never lights the words up.
    private string StreamingAssets(string words)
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
        stanza["text"] = "a b c d e f " + words;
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

    // The dark (text) pixels inside a word's drawn rectangle.
    private static List<(int X, int Y)> Dark(PngImage shot, (int X, int Y, int Width, int Height) rect) => (
        from y in Enumerable.Range(rect.Y, rect.Height)
        from x in Enumerable.Range(rect.X, rect.Width)
        where x >= 0 && y >= 0 && x < shot.Width && y < shot.Height
        let pixel = shot.At(x, y)
        where pixel.R + pixel.G + pixel.B < 250
        select (x, y)).ToList();

    // The tight box of the dark (text) pixels inside a word's drawn rectangle.
    private static (int Left, int Top, int Right, int Bottom) Ink(PngImage shot, (int X, int Y, int Width, int Height) rect)
    {
        var dark = Dark(shot, rect);
        Assert.NotEmpty(dark);
        return (dark.Min(p => p.X), dark.Min(p => p.Y), dark.Max(p => p.X), dark.Max(p => p.Y));
    }

    // Opens the book on the page holding these words and returns what the window showed and where each word lies.
    private (JsonDocument Dump, PngImage Shot) Show(string words)
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var dumpFile = app.PathOf("page.json");
        var shotFile = app.PathOf("page.png");
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, $"wait 1\ndump {dumpFile}\nscreenshot {shotFile}\nquit\n");

        var result = app.RunInWindow("--streaming-assets", StreamingAssets(words), "--open-book", "2", "--language", "english", "--level", "1", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        return (JsonDocument.Parse(File.ReadAllText(dumpFile)), PngImage.Load(shotFile));
    }

    [SkippableFact]
    public void Letters_the_books_font_lacks_are_drawn_from_the_fallback_font_and_a_Hebrew_word_right_to_left()
    {
        // A shin, a question mark, and shin-lamed ("של", read from the right).
        var (dump, shot) = Show("ש ? של");
        using var _ = dump;
        var shin = Ink(shot, Bounds(dump, "Text_ש"));
        var question = Ink(shot, Bounds(dump, "Text_?"));

        // Drawn as the book font's '?', the shin would be as narrow as the real question mark beside it; it is wider.
        Assert.True(shin.Right - shin.Left > 1.3 * (question.Right - question.Left), $"shin {shin}, question mark {question}");

        // Lamed rises above shin; read from the right, shin comes first, so the tallest ink is in the word's left half.
        var word = Ink(shot, Bounds(dump, "Text_של"));
        var topRow = Enumerable.Range(word.Left, word.Right - word.Left + 1).Where(x => shot.At(x, word.Top).R + shot.At(x, word.Top).G + shot.At(x, word.Top).B < 250).ToList();
        Assert.True(topRow.Average() < (word.Left + word.Right) / 2.0, $"the lamed's top at x {topRow.Average()} in {word}");
    }

    [SkippableFact]
    public void Chinese_Japanese_and_Korean_words_are_drawn_from_the_fallback_fonts()
    {
        // Japanese ("ねこ", cat; "日本", Japan), Chinese ("中文") and Korean ("한글") words beside a question mark.
        var (dump, shot) = Show("ねこ ? 日本 中文 한글");
        using var _ = dump;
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
