/*
 * Declares the options and hands their values to SampleLibrary, whose Generate does all the work
 * and reports its progress on standard output. The action itself only turns the outcome into an
 * exit code: 0 when Generate returns, 1 after a content, tool or file error.
 */
using System.CommandLine;
using Pageweaver.Forge.Content;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Commands;

/// <summary>"forge generate-samples": regenerates the sample library from its sources.</summary>
internal static class GenerateSamplesCommand
{
    /// <summary>Makes the command with its options.</summary>
    public static Command Create()
    {
        // This default and the output's are relative paths, so they depend on the current
        // directory; started elsewhere, the command needs both options spelled out.
        var content = new Option<string>("--content") { Description = "The sources folder (shelf.json and one folder per book).", DefaultValueFactory = _ => "content" };
        var output = new Option<string>("--output") { Description = "The library folder: bundles, covers and catalogue.json go there.", DefaultValueFactory = _ => "StreamingAssets" };
        var font = new Option<string>("--font") { Description = "The Andika font file that becomes each bundle's MainFont.", DefaultValueFactory = _ => SampleLibrary.DebianAndika };
        var command = new Command("generate-samples",
            "Regenerate the sample library from content/: pictures drawn with SkiaSharp, narration synthesised with espeak-ng "
            + "and encoded with oggenc, story documents, bundles, covers and the shelf catalogue.")
        {
            content, output, font,
        };
        command.SetAction(result =>
        {
            try
            {
                new SampleLibrary(result.GetValue(content)!, result.GetValue(output)!, result.GetValue(font)!, new Progress(Console.Out)).Generate();
                return 0;
            }
            catch (Exception ex) when (ex is ContentException or ToolException or IOException)
            {
                // Only the message goes to the error stream, without a stack trace. IOException
                // also covers its subclasses, such as a missing file or folder.
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
        });
        return command;
    }
}
