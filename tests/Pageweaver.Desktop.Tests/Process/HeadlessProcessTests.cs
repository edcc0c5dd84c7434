using System.Text.Json;

namespace Pageweaver.Desktop.Tests.Process;

public sealed class HeadlessProcessTests : IDisposable
{
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    private string Script(string text)
    {
        var path = app.PathOf("script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void AHeadlessScriptTapsDumpsAndQuits()
    {
        var dumpFile = app.PathOf("out/scene.json");

        var result = app.RunHeadless("--script", Script($"wait 1\ntap Spinner\ndump {dumpFile}\nquit\nwait 5\n"));

        Assert.True(result.ExitCode == 0, result.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var root = dump.RootElement;
        Assert.Equal("demo", root.GetProperty("scene").GetString());
        Assert.Equal(1 + (2 / 60f), root.GetProperty("time").GetSingle(), 3);
        var names = root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Contains("Spinner", names);
        Assert.True(File.Exists(Path.Combine(app.DataDir, "pageweaver.log")));
    }

    [Theory]
    [InlineData("wait 1\n\njump 3\nquit\n", 3, "unknown command \"jump\"")]
    [InlineData("wait 0.5\ntap Nobody\nquit\n", 2, "no active object is named \"Nobody\"")]
    [InlineData("screenshot a.png\n", 1, "screenshot needs a window")]
    public void ABadLineEndsTheRunWithExitCodeTwoAndItsLineNumber(string script, int line, string problem)
    {
        var path = Script(script);

        var result = app.RunHeadless("--script", path);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains($"{path}:{line}: {problem}", result.Error);
    }

    [Fact]
    public void AnUnknownStartSceneIsRefused()
    {
        var result = app.RunHeadless("--scene", "nowhere", "--script", Script("quit\n"));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("There is no scene named \"nowhere\"; the scenes are: demo.", result.Error);
    }
}
