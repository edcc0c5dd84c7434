using System.CommandLine;
using System.CommandLine.Parsing;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Forge.Commands;

/// <summary>forge's command line: its commands, and the refusal of one that cannot be run as written (exit code 2, one line a problem).</summary>
internal static class ForgeCommandLine
{
    /// <summary>The exit code of a command line that cannot be run as written.</summary>
    public const int UsageError = 2;

    /// <summary>Makes the root command with every forge command under it.</summary>
    public static RootCommand Create() => new("forge: Pageweaver's content tools (packing, validating and generating books).")
    {
        PackCommand.Create(),
        ValidateCommand.Create(),
        GenerateSamplesCommand.Create(),
        GenerateShelfArtCommand.Create(),
        GenerateNarrationArtCommand.Create(),
        ImportEpubCommand.Create(),
        ImportStorybookCommand.Create(),
    };

    /// <summary>Parses and runs: a command's own exit code, 0 for help, or 2 after saying on <paramref name="error"/> why the line cannot be run.</summary>
    public static int Invoke(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var result = Create().Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var message in result.Errors.Select(parseError => parseError.Message).Distinct())
            {
                error.WriteLine(message);
            }

            return UsageError;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>A parser of a whole-number option that refuses, in one line, each text that is not one of <paramref name="minimum"/> or more.</summary>
    public static Func<ArgumentResult, T?> WholeNumbers<T>(string option, string what, int minimum, Func<IReadOnlyList<int>, T> make) => result =>
    {
        var values = new List<int>(result.Tokens.Count);
        foreach (var token in result.Tokens)
        {
            if (OptionText.ReadWholeNumber(option, what, token.Value, minimum, int.MaxValue, out var value) is { } problem)
            {
                result.AddError(problem);
                return default;
            }

            values.Add(value);
        }

        return values.Count == 0 ? default : make(values);
    };
}
