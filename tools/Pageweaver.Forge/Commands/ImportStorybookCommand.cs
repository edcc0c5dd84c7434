/*
 * Defines the command that imports many stories in one batch and succeeds only if none was
 * skipped. Option parsers and a command validator settle which combinations are allowed before the
 * action runs, and the action relies on that. It gathers sources from a texts repository or from
 * story folders, collecting the refused ones in a list, and passes the rest to StorybookBatch.
 * Refused and processed stories are then joined into one outcome, which supplies both the printed
 * summary and the exit code.
 */
using System.CommandLine;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Storybook;
using Pageweaver.Scenes;

namespace Pageweaver.Forge.Commands;

/// <summary>
/// "forge import-storybook STORY-FOLDER... --add-to-catalogue STREAMING-ASSETS": imports stories of the African
/// Storybook's source format on every core, each a book in both its languages, with a progress bar, a summary and exit
/// code 0 only when every story came in.
/// </summary>
internal static class ImportStorybookCommand
{
    /// <summary>The exit code when some story was skipped.</summary>
    public const int SomeSkipped = 1;

    /// <summary>Makes the command with its arguments and options.</summary>
    public static Command Create()
    {
        // Zero arguments must parse, because with --texts an empty list means every story; the
        // validator below asks for at least one folder when --texts is absent.
        var stories = new Argument<string[]>("STORY-FOLDER") { Description = "Story folders (en.md and/or sw.md beside 01.jpg, 02.jpg, ...) or folders of them; with --texts, story numbers (all when none is given).", Arity = ArgumentArity.ZeroOrMore };
        var shelf = new Option<string?>("--add-to-catalogue") { Description = "A StreamingAssets folder: each book goes into it and its catalogue.json as soon as it is made (an earlier import of the same story is replaced)." };
        var output = new Option<string?>("--output") { Description = "Where the bundles, covers and import reports are written (default: a new temporary folder, named at the end)." };
        var level = new Option<int?>("--level")
        {
            Description = "The shelf level (1 to 3) every story goes under, over the source's own level and the estimate.",
            CustomParser = result =>
            {
                // WholeNumbers returns a parser, which is called here on the same result so that
                // its number can be checked further. A null skips the shelf check.
                var chosen = ForgeCommandLine.WholeNumbers<int?>("--level", "a reading level", 1, values => values[^1])(result);
                // The shelf's own list decides which numbers pass, and the message is built from
                // it too, so a change to ShelfResources.Levels carries over to both.
                if (chosen is { } number && !ShelfResources.Levels.Any(l => l.Level == number))
                    result.AddError($"--level {number} is not a level of the shelf, which has the levels {string.Join(", ", ShelfResources.Levels.Select(l => l.Level))}.");
                return chosen;
            },
        };
        var texts = new Option<string?>("--texts") { Description = "The texts repository's folder (en/NNNN_title.md, sw/NNNN_title.md); the arguments are then story numbers." };
        var pictures = new Option<string?>("--pictures") { Description = "With --texts: the folder holding a folder of pictures per story number (NNNN/01.jpg, ...)." };
        // No default is set here: an absent option stays null and the action falls back to the
        // processor count.
        var cores = new Option<int?>("--cores")
        {
            Description = "How many stories are imported at the same time (default: every core).",
            CustomParser = ForgeCommandLine.WholeNumbers<int?>("--cores", "a number of cores", 1, values => values[^1]),
        };
        var font = new Option<string>("--font") { Description = "The TrueType font of the books' words.", DefaultValueFactory = _ => SampleLibrary.DebianAndika };
        var licence = new Option<string>("--font-licence") { Description = "The font's licence, carried in each bundle.", DefaultValueFactory = _ => Path.Combine("content", "fonts", "Andika-OFL.txt") };
        var noVoice = new Option<bool>("--no-voice") { Description = "Import the books mute instead of reading them with the synthetic voice." };
        var command = new Command("import-storybook",
            "Import stories of the African Storybook's source format: each story one book in English and Kiswahili (as it has them), its first picture the cover with the title, "
            + "a page per section with its picture, a credits page, read aloud by a synthetic voice with word times; many at once on every core.")
        {
            stories, shelf, output, level, texts, pictures, cores, font, licence, noVoice,
        };
        // The checks are independent, so one parse can report several problems. An added error
        // keeps the action from running.
        command.Validators.Add(result =>
        {
            // Comparing the two null tests is an exclusive or: it is true when exactly one of the
            // options was given.
            if ((result.GetValue(texts) is null) != (result.GetValue(pictures) is null))
                result.AddError("--texts and --pictures go together: the texts repository's folder and the pictures' folder.");
            if (result.GetValue(texts) is null && (result.GetValue(stories) ?? []).Length == 0)
                result.AddError("Name at least one story folder or folder of stories (or --texts and --pictures).");
            if (result.GetValue(shelf) is null && result.GetValue(output) is null)
                result.AddError("Say where the books go: --add-to-catalogue STREAMING-ASSETS, --output DIR, or both.");
        });
        command.SetAction(result =>
        {
            // StorySources is handed this list to fill with the stories it turns down, so they can
            // be reported later instead of ending the run.
            var refused = new List<(string Label, string Reason)>();
            var named = result.GetValue(stories) ?? [];
            // The null-forgiving mark on the pictures folder rests on the validator, which rejects
            // --texts without --pictures.
            var sources = result.GetValue(texts) is { } textFolder
                ? StorySources.InRepositories(textFolder, result.GetValue(pictures)!, named, refused)
                : StorySources.InFolders(named, refused);
            // The temporary folder is created only when --output is absent; its generated name is
            // printed at the end, which is how the user finds the files.
            var outputFolder = result.GetValue(output) ?? Directory.CreateTempSubdirectory("pageweaver-storybooks-").FullName;
            var options = new StorybookImportOptions
            {
                Level = result.GetValue(level),
                Font = result.GetValue(font)!,
                FontLicence = result.GetValue(licence)!,
                Voice = !result.GetValue(noVoice),
            };
            // Redirected output, such as a log file, is flagged as not being a terminal.
            var progress = new TerminalProgress(Console.Out, terminal: !Console.IsOutputRedirected);
            var outcome = StorybookBatch.Run(sources, outputFolder, result.GetValue(shelf), options, progress, result.GetValue(cores) ?? Environment.ProcessorCount);
            // Each refused story becomes an outcome with its reason and nulls for the two middle
            // values, so the summary and exit code are worked out over refused and processed
            // stories together.
            var all = new BatchOutcome([.. outcome.Stories, .. refused.Select(r => new StoryOutcome(r.Label, null, null, r.Reason))]);
            foreach (var line in all.Summary())
                Console.WriteLine(line);
            Console.WriteLine($"Bundles, covers and one import report a story: {outputFolder}");
            // The count test keeps an empty run from passing as success: with no stories at all
            // nothing was skipped, yet the result is still SomeSkipped.
            return all.Skipped.Count == 0 && all.Stories.Count > 0 ? 0 : SomeSkipped;
        });
        return command;
    }
}
