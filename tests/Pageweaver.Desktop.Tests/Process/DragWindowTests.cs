using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>The ball of "Move the ball!" dragged across its page in a window, as a child's finger would.</summary>
public sealed class DragWindowTests : IDisposable
{
    // Cat and Dog, in English at level 1: the arrow keys turn to its fourth page, where the ball waits to be moved.
    private static readonly string[] Book = ["--open-book", "2", "--language", "english", "--level", "1"];
    private const string ToTheBallPage = "wait 0.5\nkey rightarrow\nwait 0.3\nkey rightarrow\nwait 0.3\nkey rightarrow\n";

    // Where the finger takes the ball to: up and to the right, over the wall.
    private static readonly (float X, float Y) Target = (640, 200);

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    private static (float X, float Y, float Width, float Height) BallBounds(string dumpFile)
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var ball = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Ball");
        var b = ball.GetProperty("bounds").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return (b[0], b[1], b[2], b[3]);
    }

    private static (float X, float Y) Centre((float X, float Y, float Width, float Height) b) => (b.X + (b.Width / 2), b.Y + (b.Height / 2));

    private static string Pixel(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);

    [SkippableFact]
    public void The_ball_follows_the_finger_the_whole_way_stays_where_it_is_let_go_and_answers_a_tap_after()
    {
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());

        // Where the ball is drawn once its page has read itself, found by the app itself without a window (and with a
        // data folder of its own, so the window's usage log holds the window's touches alone).
        using var finder = new DesktopProcess();
        var found = finder.PathOf("found.json");
        File.WriteAllText(finder.PathOf("find.txt"), $"{ToTheBallPage}wait 6\ndump {found}\nquit\n");
        var finding = finder.RunHeadless([.. Book, "--script", finder.PathOf("find.txt")]);
        Assert.True(finding.ExitCode == 0, finding.ToString());
        var start = Centre(BallBounds(found));

        // The finger goes down on the ball, then slides to the target in six steps, a dump after each.
        const int steps = 6;
        var script = new StringBuilder($"{ToTheBallPage}wait 6\nscreenshot {app.PathOf("before.png")}\npress {Pixel(start.X)} {Pixel(start.Y)}\nwait 0.1\n");
        var path = new List<(float X, float Y)>();
        for (int i = 1; i <= steps; i++)
        {
            var at = (X: start.X + ((Target.X - start.X) * i / steps), Y: start.Y + ((Target.Y - start.Y) * i / steps));
            path.Add(at);
            script.Append(CultureInfo.InvariantCulture, $"move {Pixel(at.X)} {Pixel(at.Y)}\nwait 0.05\ndump {app.PathOf($"step{i}.json")}\n");
        }

        script.Append(CultureInfo.InvariantCulture, $"release\nwait 0.5\ndump {app.PathOf("after.json")}\nscreenshot {app.PathOf("after.png")}\n");
        script.Append(CultureInfo.InvariantCulture, $"tap {Pixel(Target.X)} {Pixel(Target.Y)}\nwait 0.3\nquit\n");
        File.WriteAllText(app.PathOf("drag.txt"), script.ToString());

        var result = app.RunInWindow([.. Book, "--script", app.PathOf("drag.txt")]);

        Assert.True(result.ExitCode == 0, result.ToString());
        for (int i = 1; i <= steps; i++)
        {
            var centre = Centre(BallBounds(app.PathOf($"step{i}.json")));
            Assert.True(
                MathF.Abs(centre.X - MathF.Round(path[i - 1].X)) <= 1.5f && MathF.Abs(centre.Y - MathF.Round(path[i - 1].Y)) <= 1.5f,
                $"step {i}: the finger is at ({path[i - 1].X:0}, {path[i - 1].Y:0}), the ball's centre at ({centre.X:0.0}, {centre.Y:0.0})");
        }

        var rest = BallBounds(app.PathOf("after.json"));
        Assert.Equal(BallBounds(app.PathOf($"step{steps}.json")), rest);

        // The picture itself moved: the ball's pixels now stand at the target, and the floor shows where it was.
        var before = PngImage.Load(app.PathOf("before.png"));
        var after = PngImage.Load(app.PathOf("after.png"));
        var end = Centre(rest);
        Assert.True(before.MeanDifference((int)start.X, (int)start.Y, after, (int)end.X, (int)end.Y, 40) < 8, "the ball is drawn at the target as it was drawn at its start");
        Assert.True(before.MeanDifference((int)start.X, (int)start.Y, after, (int)start.X, (int)start.Y, 40) > 30, "the ball has left its start");

        // Its touches: the press that took hold of it, and the tap after it was let go, each on the ball and nothing behind.
        using var log = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.DataDir, "JSONData.json")));
        var book = log.RootElement.GetProperty("tabletID").EnumerateObject().Single().Value;
        var touches = book.GetProperty("3").GetProperty("IN_APP_TOUCH").EnumerateArray().Select(t => t.GetProperty("label").GetString()).ToList();
        Assert.Equal(["Graphic_Ball", "Graphic_Ball"], touches);
    }
}
