using System.Globalization;
using System.Text.Json;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>The settings page's "Remove books" in a window: a sample book switched off leaves the shelf, is kept, and its usage events are stored.</summary>
public sealed class BooksWindowTests : IDisposable
{
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    [SkippableFact]
    public void A_sample_book_switched_off_in_the_remove_list_leaves_the_shelf_its_slot_then_empty_and_the_book_kept()
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        var before = app.PathOf("before.png");
        var after = app.PathOf("after.png");
        var list = app.PathOf("list.json");
        var script = app.PathOf("books.txt");
        string hold = "wait 1\nscreenshot " + before + "\n" + string.Format(CultureInfo.InvariantCulture, SettingsWindowTests.Hold, app.PathOf("holding.png"));

        // The gate asks two sums, the same in every scripted run: one run reads each before the next answers it.
        var answers = new List<string>();
        for (int sum = 0; sum < 2; sum++)
        {
            var dump = app.PathOf($"gate{sum}.json");
            File.WriteAllText(script, hold + string.Concat(answers.Select(a => $"tap {a}\n")) + $"dump {dump}\nquit\n");
            var asked = app.RunInWindow("--script", script);
            Assert.True(asked.ExitCode == 0, asked.ToString());
            answers.Add(SettingsWindowTests.RightChoice(dump));
        }

        File.WriteAllText(script, hold + string.Concat(answers.Select(a => $"tap {a}\n")) + $"""
            tap RemoveBooksButton
            wait 0.3
            tap RemoveBooksSwitch0
            wait 0.3
            dump {list}
            tap RemoveBooksClose
            tap SettingsClose
            wait 0.5
            screenshot {after}
            quit
            """);

        var result = app.RunInWindow("--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        using (var dump = JsonDocument.Parse(File.ReadAllText(list)))
        {
            var status = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "RemoveBooksStatus");
            Assert.Equal("differentplaces is off the shelf; switch it on to bring it back.", status.GetProperty("text").GetString());
        }

        Assert.Contains("\"HiddenBooks\":\"differentplaces\"", File.ReadAllText(Path.Combine(app.DataDir, "preferences.json")).Replace(" ", ""));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "AssetBundles", "differentplaces")));

        // Canvas (x, y) is pixel (640 + 2x/3, 360 - 2y/3): slot 3 is (-540, -278), slot 4 (0, -278). With four books slot 3
        // shows the last one and slot 4 is empty; with one hidden both are empty, in the same calm colour.
        var shelfBefore = PngImage.Load(before);
        var shelfAfter = PngImage.Load(after);
        Assert.False(shelfBefore.IsNear(280, 545, shelfBefore.At(640, 545), 30), $"slot 3 showed {shelfBefore.At(280, 545)}, as empty slot 4 {shelfBefore.At(640, 545)}");
        Assert.True(shelfAfter.IsNear(280, 545, shelfAfter.At(640, 545)), $"slot 3 is {shelfAfter.At(280, 545)}, empty slot 4 {shelfAfter.At(640, 545)}");

        var export = app.RunCommand("analytics", "export", "--data-dir", app.DataDir);
        Assert.Contains("Settings_RemoveBooks", export.Output);
        Assert.Contains("Settings_Book_Hidden_differentplaces", export.Output);
    }
}
