/*
 * Runs the desktop app as a separate process without a window and checks what it leaves behind. A
 * test writes a small command script, passes its path with the start arguments to `RunHeadless`,
 * and then reads the exit code, the output, the JSON scene dumps or the log files. The script is
 * the sole control over the run once it has started, so its waits, taps and dumps must stand in
 * the order the assertions rely on. Good runs must end with exit code 0, refused arguments and bad
 * script lines with 2.
 */
using System.Text.Json;

namespace Pageweaver.Desktop.Tests.Process;

public sealed class HeadlessProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so no two
    /// cases share this process helper or its files, and `Dispose` follows each case.
    /// </summary>
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    private static List<string?> Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()).ToList();

    /// <summary>
    /// Writes to one fixed file name, so a second call in the same test would overwrite the first
    /// script.
    /// </summary>
    private string Script(string text)
    {
        var path = app.PathOf("script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_headless_script_taps_the_button_dumps_the_scene_and_quits()
    {
        var dumpFile = app.PathOf("out/scene.json");

        var result = app.RunHeadless("--scene", "demo", "--script", Script($"wait 1\ntap Button\ndump {dumpFile}\nquit\nwait 5\n"));

        // Checked before the dump is opened: after a failed run the dump may be missing, and the
        // result's own text explains more than a file-not-found exception would.
        Assert.True(result.ExitCode == 0, result.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var root = dump.RootElement;
        Assert.Equal("demo", root.GetProperty("scene").GetString());

        // The tap spends two frames after the wait: the dump is taken at 1 s and 2/60 s.
        Assert.Equal(1 + (2 / 60f), root.GetProperty("time").GetSingle(), 3);
        // `ToDictionary` throws on a repeated key, so this also requires the demo scene's object
        // names to be unique. The comparison below is by order too: moving an object within the
        // dump fails it.
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!);
        Assert.Equal(["Main Camera", "Sun", "Hill", "Ring", "Canvas", "Text_cat", "Button", "Label"], objects.Keys);

        var word = objects["Text_cat"];
        Assert.Equal("Canvas", word.GetProperty("parent").GetString());
        Assert.Equal("cat", word.GetProperty("text").GetString());
        // The tap's mark on the word. Red and green are compared as fractions of 255, but the
        // fourth component as 249 itself; the pixel test below looks for that same 249 to know
        // that its tap landed.
        Assert.Equal([237f / 255f, 243f / 255f, 0f, 249f], word.GetProperty("color").EnumerateArray().Select(c => c.GetSingle()));
        Assert.Equal(["RectTransform", "WordText", "ContentSizeFitter"], Strings(objects["Text_cat"].GetProperty("components")));
        Assert.Equal(["RectTransform", "Image", "Button", "AudioSource"], Strings(objects["Button"].GetProperty("components")));
        Assert.Equal(JsonValueKind.Null, objects["Main Camera"].GetProperty("color").ValueKind);

        // The sun rises from y 2.5 on an in-out sine, one world unit in 1.5 s.
        float progress = root.GetProperty("time").GetSingle() / Demo.DemoScene.SunSeconds;
        // Worked from the dump's own time, not from the script's wait: 1.033 s of 1.5 s is 0.689
        // of the way, the cosine is about -0.559, so the sun has risen about 0.78 and stands near
        // y 3.28.
        float risen = Demo.DemoScene.SunRise * (1 - MathF.Cos(MathF.PI * progress)) / 2;
        Assert.Equal(2.5f + risen, objects["Sun"].GetProperty("position")[1].GetSingle(), 0.03f);
        Assert.Contains("Demo button clicked.", File.ReadAllText(Path.Combine(app.DataDir, "pageweaver.log")));
    }

    [Fact]
    public void Tapping_the_button_by_window_pixel_hits_it_too()
    {
        var dumpFile = app.PathOf("scene.json");

        // The button stands 300 reference units below the centre: 200 pixels in the 1280 x 720 window.
        var result = app.RunHeadless("--scene", "demo", "--script", Script($"tap 640 560\ntap 5 5\ndump {dumpFile}\nquit\n"));

        // 640 is half the width, and 560 is the middle row, 360, plus those 200 pixels, as y
        // counts downwards. The second tap, in the corner, must neither stop the run nor undo the
        // colour the first one set.
        Assert.True(result.ExitCode == 0, result.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var word = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Text_cat");
        Assert.Equal(249f, word.GetProperty("color")[3].GetSingle());
    }

    [Theory]
    [InlineData("wait 1\n\njump 3\nquit\n", 3, "unknown command \"jump\"")]
    [InlineData("wait 0.5\ntap Nobody\nquit\n", 2, "no active object is named \"Nobody\"")]
    [InlineData("screenshot a.png\n", 1, "screenshot needs a window")]
    [InlineData("wait 0.1\ndump /proc/pageweaver/scene.json\n", 2, "cannot write \"/proc/pageweaver/scene.json\"")]
    public void A_bad_line_ends_the_run_with_exit_code_two_and_its_line_number(string script, int line, string problem)
    {
        var path = Script(script);

        var result = app.RunHeadless("--script", path);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains($"{path}:{line}: {problem}", result.Error);
    }

    /// <summary>
    /// A word's object is named `Text_` plus the word as printed, with its capital and full stop,
    /// so the names here must keep both.
    /// </summary>
    [Theory]
    [InlineData("english", "1", "Text_Cat.", "Text_Dog.")]
    [InlineData("swahili", "2", "Text_wangu.", "Text_Mbwa.")]
    public void Opening_a_book_of_the_catalogue_shows_its_first_page(string language, string level, string firstWord, string lastWord)
    {
        var dumpFile = app.PathOf("book.json");

        var result = app.RunHeadless("--open-book", "2", "--language", language, "--level", level, "--script", Script($"wait 0.5\ndump {dumpFile}\nquit\n"));

        Assert.True(result.ExitCode == 0, result.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        Assert.Equal("Books/Decodable/Global/BasicScene", dump.RootElement.GetProperty("scene").GetString());
        var names = dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Contains("SceneManager0", names);
        Assert.Contains(firstWord, names);
        Assert.Contains(lastWord, names);
        // Apart from the exit code, so that an error which is only logged fails the test as well.
        Assert.DoesNotContain("[Error]", result.Output + result.Error);
    }

    [Fact]
    public void A_scripted_reading_leaves_its_touches_and_page_visits_in_the_usage_log()
    {
        var result = app.RunHeadless("--open-book", "2", "--language", "english", "--level", "1", "--script",
            Script("wait 0.5\ntap Text_Cat.\nwait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\ntap Button_Page_Left_Arrow\nquit\n"));

        Assert.True(result.ExitCode == 0, result.ToString());
        using var log = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.DataDir, "JSONData.json")));
        // `Single` takes the one entry under `tabletID` whatever its key is, and throws if there
        // are more. Inside it the pages are keyed by their index from zero, written as text.
        var book = log.RootElement.GetProperty("tabletID").EnumerateObject().Single();
        var firstPage = book.Value.GetProperty("0");
        var touches = firstPage.GetProperty("IN_APP_TOUCH").EnumerateArray().Select(t => t.GetProperty("label").GetString()).ToList();

        // The word and the turn: opening the book is no touch, and the arrow's press is the arrow's alone, never a touch on the picture behind.
        Assert.Equal(["Text_Cat.", "Button_Page_Right_Arrow"], touches);

        // The first visit, then the one the quit ended after the turn back.
        var visits = firstPage.GetProperty("IN_APP_SECTION").EnumerateArray().Select(v => double.Parse(v.GetProperty("timeSpent").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(2, visits.Count);
        // The two half-second waits make 1.0 s, and two taps at two frames each add at most 4/60
        // s, about 0.07. The second visit has no wait before `quit`, hence its upper limit of 0.1.
        Assert.InRange(visits[0], 1.0, 1.2);
        Assert.InRange(visits[1], 0.0, 0.1);
        var secondPage = book.Value.GetProperty("1");
        Assert.Equal("Button_Page_Left_Arrow", secondPage.GetProperty("IN_APP_TOUCH").EnumerateArray().Last().GetProperty("label").GetString());
        Assert.Single(secondPage.GetProperty("IN_APP_SECTION").EnumerateArray());
    }

    /// <summary>
    /// With 4 books the valid indexes are 0 to 3, so 9 lies outside; book 0 exists but has no level
    /// 7 in Swahili. The script holds only `quit`, so the exit code 2 comes from the refusal.
    /// </summary>
    [Theory]
    [InlineData("9", "english", "1", "Unable to find book details with book index: 9, language: English and level: 1. Message: the book index lies outside the catalogue of 4 books.")]
    [InlineData("0", "swahili", "7", "Unable to find book details with book index: 0, language: Swahili and level: 7. Message: the book has no story document for that language and level.")]
    public void A_book_the_catalogue_does_not_have_is_refused(string index, string language, string level, string problem)
    {
        var result = app.RunHeadless("--open-book", index, "--language", language, "--level", level, "--script", Script("quit\n"));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(problem, result.Error);
        // The arguments are echoed as typed, in lower case, while the message above capitalises
        // the language. The match stops before the catalogue's location, which is left unchecked.
        Assert.Contains($"--open-book {index} --language {language} --level {level}: the catalogue in ", result.Error);
    }

    [Fact]
    public void The_app_starts_on_the_shelf_and_a_cover_tap_opens_its_book_and_home_comes_back()
    {
        var onShelf = app.PathOf("shelf.json");
        var inBook = app.PathOf("book.json");
        var back = app.PathOf("back.json");

        var result = app.RunHeadless("--script", Script($"wait 0.5\ndump {onShelf}\ntap Cover\nwait 4\ndump {inBook}\ntap Button_Home\nwait 0.5\ndump {back}\nquit\n"));

        Assert.True(result.ExitCode == 0, result.ToString());
        string Scene(string file)
        {
            using var dump = JsonDocument.Parse(File.ReadAllText(file));
            return dump.RootElement.GetProperty("scene").GetString()!;
        }

        Assert.Equal(["shelf", "Books/Decodable/Global/BasicScene", "shelf"], new[] { onShelf, inBook, back }.Select(Scene));
        // The scene name is the same one that book 2 shows in the test above, so only this log
        // line tells which book the cover opened.
        Assert.Contains("Loading book: DifferentPlaces_EN_L1 from: differentplaces", app.LogText());
    }

    [Fact]
    public void The_test_bench_scene_rotates_its_picture_and_the_undo_key_turns_it_back()
    {
        var played = app.PathOf("played.json");
        var undone = app.PathOf("undone.json");

        var result = app.RunHeadless("--scene", "PerformanceTestBench", "--script", Script($"wait 3\ndump {played}\nkey z\ndump {undone}\nquit\n"));

        Assert.True(result.ExitCode == 0, result.ToString());
        float[] Rotation(string dumpFile)
        {
            using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
            Assert.Equal("PerformanceTestBench", dump.RootElement.GetProperty("scene").GetString());
            var ball = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "ball");
            return ball.GetProperty("rotation").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        }

        // Index 2 is the turn about z. The undone angle is taken modulo 360, so a picture brought
        // back to a full turn of 360 passes as 0.
        Assert.Equal(90f, Rotation(played)[2], 2);
        Assert.Equal(0f, Rotation(undone)[2] % 360f, 2);
    }

    [Fact]
    public void An_unknown_start_scene_is_refused()
    {
        var result = app.RunHeadless("--scene", "nowhere", "--script", Script("quit\n"));

        Assert.Equal(2, result.ExitCode);
        // The whole list is matched, capitals sorted before small letters, so adding or renaming a
        // scene means changing this text.
        Assert.Contains("There is no scene named \"nowhere\"; the scenes are: Books/Decodable/Global/BasicScene, PerformanceTestBench, demo, shelf.", result.Error);
    }
}
