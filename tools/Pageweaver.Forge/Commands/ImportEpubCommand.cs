/*
 * Defines the command that imports one EPUB and maps its outcome to an exit code. Create builds
 * the arguments and options, and the action closes over those same objects to look up their parsed
 * values. It packs them into EpubImportOptions, with StandIns turning the audio pairs into a
 * dictionary, then runs the importer and prints its report. If a shelf folder was named, the
 * finished book is then added to that catalogue.
 */
using System.CommandLine;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Shelf;

namespace Pageweaver.Forge.Commands;

/// <summary>"forge import-epub BOOK.epub OUTPUT-FOLDER": turns an EPUB 3 read-aloud book into a bundle, a cover, a catalogue entry and a report.</summary>
internal static class ImportEpubCommand
{
    /// <summary>The exit code of an import that made a book with no sound although it was not asked to be mute.</summary>
    public const int SilentExitCode = 3;

    /// <summary>Makes the command with its arguments and options.</summary>
    public static Command Create()
    {
        var epub = new Argument<string>("BOOK.epub") { Description = "The EPUB 3 publication with media overlays: an .epub file or an expanded EPUB folder." };
        var output = new Argument<string>("OUTPUT-FOLDER") { Description = "Where AssetBundles/NAME, Covers/, catalogue-entry.json and import-report.txt are written." };
        var name = new Option<string?>("--name") { Description = "The bundle's name, lower-case letters and digits (default: made from the EPUB's file name)." };
        // The type is int? so that an absent option stays null, distinct from an id of 0; the
        // selector keeps the last of the numbers it receives.
        var id = new Option<int?>("--id")
        {
            Description = "The book's id in the usage records (default: made from the EPUB's identifier).",
            CustomParser = ForgeCommandLine.WholeNumbers<int?>("--id", "the book's id", int.MinValue, values => values[^1]),
        };
        var levels = new Option<int[]>("--level")
        {
            Description = "A reading level the shelf lists the book under; repeat for several (default: 1).",
            CustomParser = ForgeCommandLine.WholeNumbers("--level", "a reading level", 1, values => values.ToArray()),
        };
        var standIns = new Option<string[]>("--audio-stand-in") { Description = "PATH-IN-EPUB=FILE: read FILE (MP3, WAV or Ogg) in place of an audio file the EPUB lacks or that cannot be decoded; repeat for several." };
        var font = new Option<string>("--font") { Description = "The TrueType font of the book's words.", DefaultValueFactory = _ => SampleLibrary.DebianAndika };
        // This default is a relative path, so it resolves against the folder the command is run
        // from.
        var licence = new Option<string>("--font-licence") { Description = "The font's licence, carried in the bundle.", DefaultValueFactory = _ => Path.Combine("content", "fonts", "Andika-OFL.txt") };
        var noVoice = new Option<bool>("--no-voice") { Description = "Import a book without recorded audio mute, instead of reading it with the synthetic voice." };
        var shelf = new Option<string?>("--add-to-catalogue") { Description = "A StreamingAssets folder: copy the bundle and cover into it and add the entry to its catalogue.json." };
        var command = new Command("import-epub",
            "Import an EPUB 3 read-aloud book (media overlays): a page per spine item, each overlay text element a stanza, word timings from the clips, "
            + "the audio cut per page as Ogg (a book without recorded audio, or without overlays, is read by a synthetic voice), the first picture as the cover, and a catalogue entry. Nothing of the book is run; everything left out is listed in the report.")
        {
            epub, output, name, id, levels, standIns, font, licence, noVoice, shelf,
        };
        command.SetAction(result =>
        {
            // The options are built inside the try because StandIns throws EpubException for a
            // malformed pair, which then ends as a message and exit code 1.
            try
            {
                var options = new EpubImportOptions
                {
                    Name = result.GetValue(name),
                    Id = result.GetValue(id),
                    Levels = result.GetValue(levels) is { Length: > 0 } chosen ? chosen : [1],
                    Font = result.GetValue(font)!,
                    FontLicence = result.GetValue(licence)!,
                    AudioStandIns = StandIns(result.GetValue(standIns) ?? []),
                    Voice = !result.GetValue(noVoice),
                };
                var outputFolder = result.GetValue(output)!;
                var imported = EpubImporter.Import(result.GetValue(epub)!, outputFolder, options, new Progress(Console.Out));
                Console.Write(imported.Report.Text());
                Console.WriteLine($"written: {imported.BundlePath}, {imported.CoverPath}, {imported.EntryPath}, {imported.ReportPath}");
                // Shelving comes after the import because it needs the entry and bundle the import
                // made. A failure caught from here gives exit code 1 although the import's own
                // files are already written and listed.
                if (result.GetValue(shelf) is { } streamingAssets)
                {
                    var index = CatalogueAppender.Add(streamingAssets, imported.Entry, imported.BundlePath, outputFolder);
                    Console.WriteLine($"added to {Path.Combine(streamingAssets, SampleLibrary.CatalogueFile)} as book {index}");
                }
                // SilentExitCode undoes nothing: by this point the book is written and, if asked,
                // in the catalogue.
                return imported.Silent ? SilentExitCode : 0;
            }
            catch (Exception ex) when (ex is EpubException or ToolException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
        });
        return command;
    }

    private static Dictionary<string, string> StandIns(string[] pairs)
    {
        var standIns = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in pairs)
        {
            // The first equals sign splits the pair, so the file name may contain more of them:
            // "audio/p1.mp3=take=2.wav" splits at index 12 into "audio/p1.mp3" and "take=2.wav".
            var equals = pair.IndexOf('=');
            // IndexOf gives -1 without an equals sign and 0 when the path before it is empty; the
            // second test catches an empty file name, as in "a=", where index 1 is the last.
            if (equals <= 0 || equals == pair.Length - 1)
                throw new EpubException($"--audio-stand-in takes PATH-IN-EPUB=FILE, not \"{pair}\".");
            // Outer slashes are trimmed, so "/audio/p1.mp3" and "audio/p1.mp3" are one key,
            // compared case-sensitively. Assigning through the indexer lets a repeated path
            // replace the earlier file instead of throwing.
            standIns[pair[..equals].Trim('/')] = Path.GetFullPath(pair[(equals + 1)..]);
        }
        return standIns;
    }
}
