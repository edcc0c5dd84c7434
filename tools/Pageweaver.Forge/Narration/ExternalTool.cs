using System.Diagnostics;

namespace Pageweaver.Forge.Narration;

/// <summary>Runs a program of the machine with fixed arguments (never through a shell) and reports its failure.</summary>
internal static class ExternalTool
{
    /// <summary>Runs the program to its end.</summary>
    /// <exception cref="ToolException">The program is missing or ends with an error.</exception>
    public static void Run(string program, string package, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new ToolException($"{program} could not be started.");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new ToolException($"{program} is needed to generate the samples: install the Debian package {package}.");
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new ToolException($"{program} failed ({process.ExitCode}): {errors.Result.Trim()}");
        }
    }
}
