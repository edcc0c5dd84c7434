/*
 * Opens the bundle or folder, runs BundleValidator over it and prints each finding, then a summary
 * line, on standard output. Exit code 1 stands both for problems found and for a bundle that could
 * not be read; in the second case the message is on the error stream instead.
 */
using System.CommandLine;
using Pageweaver.Forge.Validation;

namespace Pageweaver.Forge.Commands;

/// <summary>"forge validate BUNDLE-OR-FOLDER": lists every problem and warning of a bundle's story documents; exit 0 without problems (warnings allowed), 1 otherwise.</summary>
internal static class ValidateCommand
{
    /// <summary>Makes the command with its argument.</summary>
    public static Command Create()
    {
        var bundle = new Argument<string>("BUNDLE-OR-FOLDER") { Description = "A zip bundle, or a book folder with bundle.json at its root." };
        var command = new Command("validate", "Check each story document against its bundle as the reader will use it, and list every problem with its page and place.") { bundle };
        command.SetAction(result =>
        {
            var path = result.GetValue(bundle)!;
            try
            {
                using var contents = BundleContents.Open(path);
                var problems = BundleValidator.Validate(contents);
                foreach (var problem in problems)
                    Console.WriteLine(problem);
                // The list mixes problems and warnings, so the faults are what remains after the
                // warnings. Three findings with one warning print "2 problems, 1 warning" and exit
                // 1; two warnings alone print "no problems, 2 warnings" and exit 0.
                int warnings = problems.Count(p => p.Warning);
                int faults = problems.Count - warnings;
                var summary = faults == 0 ? "no problems" : Count(faults, "problem");
                Console.WriteLine(warnings == 0 ? $"{contents.Name}: {summary}." : $"{contents.Name}: {summary}, {Count(warnings, "warning")}.");
                return faults == 0 ? 0 : 1;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
        });
        return command;
    }

    /// <summary>
    /// Adds an s for every count except 1.
    /// </summary>
    private static string Count(int count, string what) => $"{count} {what}{(count == 1 ? "" : "s")}";
}
