/*
 * Drives the app in a real window by script, passes the gate behind the gear, changes two settings
 * and checks the screenshots' pixels and the saved preferences. The gate asks two sums, so the app
 * runs three times: the first run dumps the first question, the second answers it and dumps the
 * next, and the third answers both and goes on to the settings. RightChoice turns each dump into
 * the name of the choice to tap. Hold and RightChoice are internal, so other tests in the assembly
 * can get through the same gate.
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

    // The gear's centre is at canvas (875, -470): window pixel (1223, 673); its bar is 80 units higher.
    internal const string Hold = "press 1223 673\nwait 1\nscreenshot {0}\nwait 1.5\nrelease\nwait 0.2\n";

    [SkippableFact]
    public void Holding_the_gear_fills_its_bar_asks_two_sums_then_opens_the_settings_over_the_shaded_shelf_and_shows_what_the_teacher_chose()
    {
        // Skip.If throws, so on a machine without a window the test is reported as skipped and
        // nothing below it runs.
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var before = app.PathOf("before.png");
        var holding = app.PathOf("holding.png");
        var gateShot = app.PathOf("gate.png");
        var open = app.PathOf("open.png");
        var script = app.PathOf("settings.txt");
        // The press lasts 1 + 1.5 seconds and the picture is taken after the first, while the bar
        // is still filling.
        string hold = "wait 1\nscreenshot " + before + "\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, Hold, holding);

        // A scripted run draws the same sums each time: one run reads the first, the next answers it and reads the second.
        var answers = new List<string>();
        for (int sum = 0; sum < 2; sum++)
        {
            // Each run overwrites the script and the gate's screenshot, but every dump keeps its
            // own name. For sum 0 there is nothing to tap yet; for sum 1 the script taps the first
            // answer before it dumps.
            var dump = app.PathOf($"gate{sum}.json");
            File.WriteAllText(script, hold + string.Concat(answers.Select(a => $"tap {a}\n")) + $"screenshot {gateShot}\ndump {dump}\nquit\n");
            var asked = app.RunInWindow("--script", script);
            Assert.True(asked.ExitCode == 0, asked.ToString());
            answers.Add(RightChoice(dump));
        }

        // The picture left here is from the second run, so it shows the gate after one right
        // answer.
        Assert.True(PngImage.Load(gateShot).IsNear(640, 360, Paper, 12), $"the gate's panel is {PngImage.Load(gateShot).At(640, 360)}");
        // The closing quotes set the indent that is stripped, so every script line starts in the
        // first column.
        File.WriteAllText(script, hold + string.Concat(answers.Select(a => $"tap {a}\n")) + $"""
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
        // Without this check, a shelf that is yellow at this point anyway would pass for a filled
        // bar.
        Assert.False(shelf.IsNear(1190, 620, BarYellow, 30), $"the bar is shown before the hold: {shelf.At(1190, 620)}");
        Assert.True(held.IsNear(1190, 620, BarYellow), $"the bar's left end is {held.At(1190, 620)} after a second");
        Assert.False(held.IsNear(1260, 620, BarYellow, 30), $"the bar's right end is {held.At(1260, 620)} after a second");

        // Canvas units are two thirds of a pixel, the panel's centre at the window's: a unit (x, y) is pixel (640 + 2x/3, 360 - 2y/3).
        Assert.True(page.IsNear(640, 565, Paper), $"the panel is {page.At(640, 565)}");
        // Pixel (927, 180) is unit (430.5, 270): 640 + 287 and 360 - 180.
        Assert.True(page.IsNear(927, 180, SwitchGreen), $"the switch is {page.At(927, 180)}");
        // The other switch has to stay off, which shows that the tap changed only the one it
        // named.
        Assert.False(page.IsNear(927, 520, SwitchGreen, 30), $"the reading-aloud switch, still off, is {page.At(927, 520)}");
        Assert.True(page.IsNear(973, 413, ChosenBlue), $"the 0.5x choice is {page.At(973, 413)}");
        Assert.True(page.IsNear(453, 413, Unchosen), $"the 1x choice is {page.At(453, 413)}");
        var (r0, g0, b0) = shelf.At(100, 400);
        var (r1, g1, b1) = page.At(100, 400);
        // The three channels are summed as a rough brightness: a point that summed to 600 before
        // must now be under 360.
        Assert.True(r1 + g1 + b1 < 0.6 * (r0 + g0 + b0), $"the shelf behind the page is {page.At(100, 400)}, before {shelf.At(100, 400)}");
        // Spaces are taken out so that the checks do not depend on how the JSON is laid out.
        var preferences = File.ReadAllText(Path.Combine(app.DataDir, "preferences.json")).Replace(" ", "");
        Assert.Contains("\"NarrationControls\":1", preferences);
        Assert.Contains("\"NarrationSpeed\":0.5", preferences);
    }

    // The choice of a dumped gate that shows the sum its question asks.
    internal static string RightChoice(string dumpPath)
    {
        using var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dumpPath));
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // Single throws unless exactly one object has this name, so a dump taken without the gate
        // showing fails here.
        string question = objects.Single(o => o.GetProperty("name").GetString() == "GateQuestion").GetProperty("text").GetString()!;
        // The numbers are taken in the order they stand: a question with 3 and 4 gives the answer
        // "7". This holds only while the question is a sum and its first two numbers are the
        // terms.
        var numbers = System.Text.RegularExpressions.Regex.Matches(question, "[0-9]+").Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        string answer = (numbers[0] + numbers[1]).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 1; i <= 4; i++)
        {
            string name = "GateChoice" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The text belongs to a child of the choice, so the match goes by the parent's name,
            // which is also the name the script taps.
            if (objects.Any(o => o.GetProperty("parent").GetString() == name && o.GetProperty("text").GetString() == answer))
            {
                return name;
            }
        }

        throw new InvalidOperationException($"no choice shows {answer} for \"{question}\"");
    }
}
