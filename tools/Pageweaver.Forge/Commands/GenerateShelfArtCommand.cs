using System.CommandLine;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Shelf;
using SkiaSharp;

namespace Pageweaver.Forge.Commands;

/// <summary>"forge generate-shelf-art": draws the shelf's pictures and sounds into the app's resources.</summary>
internal static class GenerateShelfArtCommand
{
    /// <summary>The app's resources folder in the repository.</summary>
    public const string DefaultResources = "src/Pageweaver/Resources";

    /// <summary>The typeface of a font file for the art's labels, or null after saying on the error stream why it cannot be read.</summary>
    public static SKTypeface? OpenFont(string fontFile)
    {
        var face = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
        if (face is null)
        {
            Console.Error.WriteLine($"The font {fontFile} cannot be read: install the Debian package fonts-sil-andika, or name another with --font.");
        }

        return face;
    }

    /// <summary>Makes the command with its options.</summary>
    public static Command Create()
    {
        var output = new Option<string>("--output") { Description = "The app's resources folder; the shelf's files go under Shelf/ and are listed in its bundle.json.", DefaultValueFactory = _ => DefaultResources };
        var font = new Option<string>("--font") { Description = "The font of the toggle's labels and the level numbers.", DefaultValueFactory = _ => SampleLibrary.DebianAndika };
        var command = new Command("generate-shelf-art",
            "Draw the shelf's art with SkiaSharp (wall and shelves, cover border, level badges, arrows, language toggle, "
            + "auto-narrate switch, spinner, teachers' settings), write its animator controllers and synthesise its sounds.")
        {
            output, font,
        };
        command.SetAction(result =>
        {
            using var face = OpenFont(result.GetValue(font)!);
            if (face is null)
            {
                return 1;
            }

            try
            {
                var folder = result.GetValue(output)!;
                var entries = new ShelfArtWriter(folder, face).Write();
                Console.WriteLine($"{entries.Count} shelf resources written to {folder} and listed in its bundle.json");
                return 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
        });
        return command;
    }
}
