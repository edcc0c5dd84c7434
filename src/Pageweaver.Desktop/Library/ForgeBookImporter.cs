using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Shelf;
using Pageweaver.Forge.Storybook;
using Pageweaver.Platform.Runtime;
using Pageweaver.Settings;

namespace Pageweaver.Desktop.Library;

/// <summary>
/// Imports the books a teacher gives on the settings page with forge's own importers, one book after another on a
/// thread of its own so the shelf keeps drawing: EPUB files and folders, story folders and folders of stories. Each book
/// goes into the shelf's folder and catalogue as soon as it is made; the bundles' working copies and the import reports
/// stay in the data folder's "Imports" folder. The words are drawn in the app's own font (Andika, with its licence).
/// </summary>
/// <param name="paths">The app's folders: books go into its streaming-assets folder, reports into its data folder.</param>
internal sealed class ForgeBookImporter(EnginePaths paths) : IBookImporter
{
    /// <summary>The data folder's folder of import output.</summary>
    public const string ImportsFolder = "Imports";

    /// <inheritdoc />
    public BookImportJob Start(IReadOnlyList<string> i_paths)
    {
        var job = new BookImportJob();
        var books = BookSources.Expand(i_paths);
        var none = i_paths.Where(path => !BookSources.HoldsBooks(path)).ToList();
        job.Add(books.Count + none.Count);
        var thread = new Thread(() => Run(job, books, none)) { IsBackground = true, Name = "Book import" };
        thread.Start();
        return job;
    }

    private void Run(BookImportJob job, List<string> books, List<string> none)
    {
        foreach (var path in none)
            job.Finished(new BookImportOutcome(Named(path), null, File.Exists(path) || Directory.Exists(path)
                ? "it is not an EPUB book, a story folder (en.md or sw.md beside its pictures) or a folder of them"
                : "it is not there any more"));
        foreach (var path in books)
        {
            job.Started(Named(path));
            job.Finished(Import(path));
        }
        job.Complete();
    }

    private BookImportOutcome Import(string path)
    {
        var output = Path.Combine(paths.DataFolder, ImportsFolder);
        var font = Path.Combine(paths.ResourcesFolder, "Fonts", "Andika-Regular.ttf");
        var licence = Path.Combine(paths.ResourcesFolder, "Fonts", "OFL.txt");
        try
        {
            if (BookSources.IsEpub(path))
            {
                var name = EpubImporter.NameOf(path);
                var folder = Path.Combine(output, name);
                var result = EpubImporter.Import(path, folder, new EpubImportOptions { Font = font, FontLicence = licence }, new Progress(TextWriter.Null));
                CatalogueAppender.Add(paths.StreamingAssetsFolder, result.Entry, result.BundlePath, folder);
                return new BookImportOutcome(Named(path), result.BundleName, null);
            }

            var source = StorySources.InFolders([path], []).Single();
            var story = StorybookImporter.Import(source, output, new StorybookImportOptions { Font = font, FontLicence = licence });
            CatalogueAppender.Add(paths.StreamingAssetsFolder, story.Entry, story.BundlePath, output);
            return new BookImportOutcome(Named(path), story.Name, null);
        }
        catch (Exception ex) when (ex is EpubException or StoryImportException or ToolException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The first line is the reason; an EPUB refusal may go on with its whole report.
            var reason = ex.Message.Split('\n')[0].TrimEnd('.');
            Log.Warning("The book \"{0}\" could not be added: {1}.", path, reason);
            return new BookImportOutcome(Named(path), null, reason);
        }
    }

    private static string Named(string path) => Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
}
