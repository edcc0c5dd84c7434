/*
 * Turns the text of an input script into the ScriptCommand list that ScriptRunner later plays.
 * Parse cuts the text into lines and hands each one that holds a command to ParseLine, which picks
 * a case by the first word and checks the arguments. Expect, Number, Point and KeyNamed do those
 * checks and throw ScriptError with the line number. The whole text is parsed before a list is
 * returned, so a mistake on the last line keeps the first from running. No state is kept between
 * calls.
 */
using System.Globalization;
using System.Numerics;
using Pageweaver.Platform.Input;

namespace Pageweaver.Desktop.Script;

/// <summary>
/// Reads an input script: one command a line, words separated by spaces; blank lines and lines
/// starting with '#' are skipped. The first bad line stops the reading with its line number.
/// </summary>
internal static class ScriptParser
{
    private static readonly char[] Blanks = [' ', '\t'];

    /// <summary>Parses a whole script; <paramref name="windowed"/> is false in headless mode, where screenshots are refused.</summary>
    /// <exception cref="ScriptError">A line is not a command this app knows.</exception>
    public static List<ScriptCommand> Parse(string text, bool windowed)
    {
        var commands = new List<ScriptCommand>();
        // Line endings are made alike first, so a Windows line break counts as one line and error
        // numbers match the script.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // The line is already trimmed, so an indented '#' also starts a comment; a '#' after a
            // command stays part of its argument.
            if (line.Length > 0 && line[0] != '#')
            {
                commands.Add(ParseLine(i + 1, line, windowed));
            }
        }

        return commands;
    }

    private static ScriptCommand ParseLine(int number, string line, bool windowed)
    {
        var words = line.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
        var verb = words[0].ToLowerInvariant();
        // Cut from the line, not joined from the words, so a name or path keeps its inner spacing:
        // "tap Big  Door" gives "Big  Door".
        var rest = line[words[0].Length..].Trim();
        var args = words[1..];
        switch (verb)
        {
            case "wait":
                Expect(number, args.Length == 1, "wait takes one number of seconds: wait SECONDS");
                var seconds = Number(number, args[0]);
                // Zero passes: the runner then goes on to the next line in the same frame.
                Expect(number, seconds >= 0, "wait takes zero or more seconds");
                return new ScriptCommand(number, ScriptVerb.Wait, Seconds: seconds);
            case "tap":
                Expect(number, args.Length > 0, "tap takes an object name or a window pixel: tap NAME or tap X Y");
                // Exactly two numbers make a point, and anything else is a name: "tap 120 80" is a
                // pixel, while "tap Door 2" and "tap 5" name objects.
                return args.Length == 2 && IsNumber(args[0]) && IsNumber(args[1])
                    ? new ScriptCommand(number, ScriptVerb.TapPoint, Point: Point(number, args))
                    : new ScriptCommand(number, ScriptVerb.TapObject, Text: rest);
            case "press":
                Expect(number, args.Length == 2, "press takes a window pixel: press X Y");
                return new ScriptCommand(number, ScriptVerb.Press, Point: Point(number, args));
            case "move":
                Expect(number, args.Length == 2, "move takes a window pixel: move X Y");
                return new ScriptCommand(number, ScriptVerb.Move, Point: Point(number, args));
            case "release":
                Expect(number, args.Length == 0, "release takes nothing after it");
                return new ScriptCommand(number, ScriptVerb.Release);
            case "key":
                Expect(number, args.Length == 1, "key takes one key name: key escape");
                return new ScriptCommand(number, ScriptVerb.Key, Key: KeyNamed(number, args[0]));
            case "drop":
                Expect(number, args.Length > 0, "drop takes a file or folder: drop PATH");
                return new ScriptCommand(number, ScriptVerb.Drop, Text: rest);
            case "screenshot":
                Expect(number, args.Length > 0, "screenshot takes a file: screenshot FILE");
                // Refused while parsing, so a headless run stops before its first command, not
                // halfway through.
                Expect(number, windowed, "screenshot needs a window; it cannot run with --headless");
                return new ScriptCommand(number, ScriptVerb.Screenshot, Text: rest);
            case "dump":
                Expect(number, args.Length > 0, "dump takes a file: dump FILE");
                return new ScriptCommand(number, ScriptVerb.Dump, Text: rest);
            case "quit":
                Expect(number, args.Length == 0, "quit takes nothing after it");
                return new ScriptCommand(number, ScriptVerb.Quit);
            default:
                throw new ScriptError(number, $"unknown command \"{words[0]}\" (known: wait, tap, press, move, release, key, drop, screenshot, dump, quit)");
        }
    }

    private static void Expect(int line, bool condition, string problem)
    {
        if (!condition)
        {
            throw new ScriptError(line, problem);
        }
    }

    /// <summary>
    /// The invariant culture makes "0.5" read alike on every machine and refuses "1,5". The style
    /// lets "NaN" and "Infinity" parse, so the finite check turns them away.
    /// </summary>
    private static bool IsNumber(string word) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value);

    private static double Number(int line, string word)
    {
        Expect(line, IsNumber(word), $"\"{word}\" is not a number");
        return double.Parse(word, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Callers check that there are two words before calling.
    /// </summary>
    private static Vector2 Point(int line, string[] args) => new((float)Number(line, args[0]), (float)Number(line, args[1]));

    private static Key KeyNamed(int line, string word)
    {
        // Names are compared one by one because Enum.TryParse would also accept a bare number as a
        // key.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (string.Equals(key.ToString(), word, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }

        throw new ScriptError(line, $"unknown key \"{word}\" (known: {string.Join(", ", Enum.GetNames<Key>().Select(n => n.ToLowerInvariant()))})");
    }
}
