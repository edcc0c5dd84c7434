/*
 * Declares the command and its action, which opens the label font, has NarrationArt make the
 * drawings, then renders each to a PNG under the output folder. The default resources folder and
 * the font opening are shared with GenerateShelfArtCommand. The action returns 0 on success and 1
 * when the font cannot be opened or a file cannot be written.
 */
using System.CommandLine;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Generation;

namespace Pageweaver.Forge.Commands;

/// <summary>"forge generate-narration-art": draws the book scene's narration buttons into the app's resources.</summary>
internal static class GenerateNarrationArtCommand
{
    /// <summary>Makes the command with its options.</summary>
    public static Command Create()
    {
        var output = new Option<string>("--output") { Description = "The app's resources folder; the pictures go under Book/ (bundle.json lists them).", DefaultValueFactory = _ => GenerateShelfArtCommand.DefaultResources };
        var font = new Option<string>("--font") { Description = "The font of the speed labels.", DefaultValueFactory = _ => SampleLibrary.DebianAndika };
        var command = new Command("generate-narration-art", "Draw the book scene's narration buttons (pause, resume, the three speeds) with SkiaSharp.")
        {
            output, font,
        };
        command.SetAction(result =>
        {
            // The typeface stays open until the action ends, because the drawings are made with it
            // and rendered later in the loop. OpenFont has already explained a null on the error
            // stream, so only the exit code is left to give.
            using var face = GenerateShelfArtCommand.OpenFont(result.GetValue(font)!);
            if (face is null)
            {
                return 1;
            }

            try
            {
                var folder = result.GetValue(output)!;
                var drawings = new NarrationArt(face).All();
                foreach (var drawing in drawings)
                {
                    var path = Path.Combine(folder, drawing.Key + ".png");
                    // A drawing's key may contain folders, so the parent is derived from the full
                    // path; creating one that exists does nothing.
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    // Existing pictures are overwritten. If a later write fails, those already
                    // written stay.
                    File.WriteAllBytes(path, PngRenderer.Render(drawing));
                }

                Console.WriteLine($"{drawings.Count} narration buttons written to {folder}");
                return 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
        });
        return command;
    }
}
