/*
 * Checks how ScriptParser.Parse turns script text into commands and how it refuses text it cannot
 * read. GoodLines pairs single lines with the command each must give, and the other tests use
 * scripts of several lines to check line numbers and errors. A refused line throws a ScriptError
 * that carries the line's number and the problem, so the caller gets no commands at all from such
 * a script.
 */
using System.Numerics;
using Pageweaver.Desktop.Script;
using Pageweaver.Platform.Input;

namespace Pageweaver.Desktop.Tests.Script;

public sealed class ScriptParserTests
{
    /// <summary>
    /// The lines are parsed one at a time, so the expected line number is 1 throughout. After tap,
    /// two numbers mean a window pixel and other words an object name, whose inner space is kept.
    /// Extra spaces around numbers do not matter, and a key's name may be written in lower case.
    /// </summary>
    public static TheoryData<string, ScriptCommand> GoodLines => new()
    {
        { "wait 1.5", new ScriptCommand(1, ScriptVerb.Wait, Seconds: 1.5) },
        { "wait 0", new ScriptCommand(1, ScriptVerb.Wait, Seconds: 0) },
        { "tap Text_cat", new ScriptCommand(1, ScriptVerb.TapObject, Text: "Text_cat") },
        { "tap Big tree", new ScriptCommand(1, ScriptVerb.TapObject, Text: "Big tree") },
        { "tap 640 360", new ScriptCommand(1, ScriptVerb.TapPoint, Point: new Vector2(640, 360)) },
        { "  press 10.5   20 ", new ScriptCommand(1, ScriptVerb.Press, Point: new Vector2(10.5f, 20)) },
        { "move 30 40", new ScriptCommand(1, ScriptVerb.Move, Point: new Vector2(30, 40)) },
        { "release", new ScriptCommand(1, ScriptVerb.Release) },
        { "key escape", new ScriptCommand(1, ScriptVerb.Key, Key: Key.Escape) },
        { "key RightArrow", new ScriptCommand(1, ScriptVerb.Key, Key: Key.RightArrow) },
        { "screenshot shots/page 1.png", new ScriptCommand(1, ScriptVerb.Screenshot, Text: "shots/page 1.png") },
        { "dump scene.json", new ScriptCommand(1, ScriptVerb.Dump, Text: "scene.json") },
        { "drop /home/teacher/My Books/tale", new ScriptCommand(1, ScriptVerb.Drop, Text: "/home/teacher/My Books/tale") },
        { "quit", new ScriptCommand(1, ScriptVerb.Quit) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Each_command_reads_as_written(string line, ScriptCommand expected)
    {
        Assert.Equal([expected], ScriptParser.Parse(line, windowed: true));
    }

    [Fact]
    public void Blank_lines_and_comments_are_skipped_but_counted_in_line_numbers()
    {
        // The six lines are a comment, an empty line, the wait, a line of spaces, a comment and
        // the tap, so the commands carry the numbers 3 and 6. The wait ends in a Windows line
        // break, which must not become part of its number.
        var commands = ScriptParser.Parse("# open the demo\n\nwait 1\r\n  \n# then\ntap Home\n", windowed: true);

        Assert.Equal([3, 6], commands.Select(c => c.Line));
        Assert.Equal([ScriptVerb.Wait, ScriptVerb.TapObject], commands.Select(c => c.Verb));
    }

    /// <summary>
    /// NaN needs a refusal of its own: .NET can parse it as a double, and it is not less than zero,
    /// so a test for negative seconds would let it through. Likewise a number such as 0 must not
    /// pass for a key's name, though .NET's enum parsing accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command \"jump\"")]
    [InlineData("wait", "wait takes one number of seconds")]
    [InlineData("wait soon", "\"soon\" is not a number")]
    [InlineData("wait -1", "wait takes zero or more seconds")]
    [InlineData("wait NaN", "\"NaN\" is not a number")]
    [InlineData("tap", "tap takes an object name or a window pixel")]
    [InlineData("press 10", "press takes a window pixel")]
    [InlineData("move 1 two", "\"two\" is not a number")]
    [InlineData("release now", "release takes nothing after it")]
    [InlineData("key", "key takes one key name")]
    [InlineData("key 0", "unknown key \"0\"")]
    [InlineData("key delete", "unknown key \"delete\"")]
    [InlineData("dump", "dump takes a file")]
    [InlineData("drop", "drop takes a file or folder")]
    [InlineData("quit now", "quit takes nothing after it")]
    public void A_bad_line_stops_the_script_with_its_number(string badLine, string problem)
    {
        // The bad line comes third, after a good command and a blank line, so a count that left
        // out blank lines would give 2.
        var error = Assert.Throws<ScriptError>(() => ScriptParser.Parse($"wait 1\n\n{badLine}\nquit\n", windowed: true));

        Assert.Equal(3, error.Line);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void Screenshots_are_refused_without_a_window()
    {
        // The refusal comes from parsing itself, before the wait on the first line could run.
        var error = Assert.Throws<ScriptError>(() => ScriptParser.Parse("wait 1\nscreenshot a.png\n", windowed: false));

        Assert.Equal(2, error.Line);
        Assert.Contains("screenshot needs a window", error.Problem);
    }
}
