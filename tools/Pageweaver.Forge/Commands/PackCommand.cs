/*
 * Declares two required arguments and passes them to BundlePacker.PackTo, which does the packing.
 * The action returns 0 after a confirmation on standard output, or 1 with the message on the error
 * stream after a packing, file or access error.
 */
using System.CommandLine;
using Pageweaver.Forge.Packing;

namespace Pageweaver.Forge.Commands;

/// <summary>"forge pack SOURCE-FOLDER OUTPUT": packs a book folder into a zip bundle.</summary>
internal static class PackCommand
{
    /// <summary>Makes the command with its arguments.</summary>
    public static Command Create()
    {
        var source = new Argument<string>("SOURCE-FOLDER") { Description = "The book folder, with bundle.json at its root." };
        var output = new Argument<string>("OUTPUT") { Description = "The bundle file to write." };
        var command = new Command("pack", "Pack a book folder into a zip bundle; the same folder always gives the same bytes.") { source, output };
        command.SetAction(result =>
        {
            try
            {
                // PackTo reports failure by throwing, so the confirmation below is reached only
                // when it has returned.
                BundlePacker.PackTo(result.GetValue(source)!, result.GetValue(output)!);
                Console.WriteLine($"packed {result.GetValue(source)} into {result.GetValue(output)}");
                return 0;
            }
            catch (Exception ex) when (ex is PackException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
        });
        return command;
    }
}
