using Pageweaver.Analytics;
using Pageweaver.Desktop.Audio;
using Pageweaver.Desktop.CommandLine;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Desktop.Script;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;
using Pageweaver.Reading;
using Pageweaver.Scenes;
using Pageweaver.Settings;
using Pageweaver.Shelf;

namespace Pageweaver.Desktop;

/// <summary>
/// Runs the app as its command line asks: sets up the data folder and the log, picks the start
/// scene, reads the script, and hands over to the window or the headless host.
/// </summary>
internal static class DesktopApp
{
    /// <summary>The exit code of a run that failed for a reason outside the command line.</summary>
    public const int Failure = 1;

    /// <summary>The exit code of a run that ended at once because another copy of the app is using its data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>Runs the app and gives its exit code: 0 when it ended normally, 2 for a bad command line or script, 3 when another copy holds the data folder.</summary>
    public static int Run(LaunchOptions options)
    {
        // The console says only what needs the person at it; the log file also keeps the ordinary course of a run
        // (every page turn, every book opened), and --log-level sets both alike.
        Log.MinimumLevel = (LogLevel)Math.Min((int)options.ConsoleLogLevel, (int)options.FileLogLevel);
        Log.AddSink(new ConsoleLogSink(options.ConsoleLogLevel));
        FileLogSink? fileLog = null;
        FolderLock? dataFolderLock = null;
        try
        {
            Directory.CreateDirectory(options.DataDir);

            if (!HoldDataFolder(options.DataDir, out dataFolderLock))
            {
                Log.Error("Another copy of Pageweaver is using the data folder \"{0}\"; this one ends and changes nothing in it.", options.DataDir);
                Log.ClearSinks();
                return DataFolderInUse;
            }

            fileLog = OpenLogFile(Path.Combine(options.DataDir, FileLogSink.FileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The data folder \"{0}\" cannot be used ({1}); nothing is kept after the app ends.", options.DataDir, ex.Message);
        }

        // The usage log is written off the frame thread; as the app ends (window closed, script done, or a failure)
        // its last saves are waited for, briefly, while the log file can still say if they could not finish.
        DataCollection.UseBackgroundWriter();
        var sync = UsageSync.Begin(options.DataDir, () => DateTime.UtcNow);
        try
        {
            return RunWithLog(options);
        }
        catch (Exception ex)
        {
            // A failure of the host itself (the frame loop catches the scenes' own) still reaches the log file before the app ends.
            Log.Exception(ex);
            return Failure;
        }
        finally
        {
            // Every event is in the database file before the last sync reads it and the app lets go of the folder.
            AnalyticsHelper.FinishStoring();
            sync.Finish(TimeSpan.FromSeconds(3));
            DataCollection.FinishWriting();
            Log.ClearSinks();
            fileLog?.Dispose();
            dataFolderLock?.Dispose();
        }
    }

    /// <summary>
    /// Takes the data folder's lock, so that one copy of the app writes there: a second copy would rewrite the usage log
    /// and the preferences under the first one. False when another copy holds it; a folder that cannot be locked at all
    /// (a file system without locks) is used without a hold, with a warning.
    /// </summary>
    private static bool HoldDataFolder(string folder, out FolderLock? hold)
    {
        try
        {
            hold = FolderLock.TryTake(folder);
            return hold is not null;
        }
        catch (IOException ex)
        {
            Log.Warning("The data folder \"{0}\" cannot be locked ({1}); the app goes on without holding it.", folder, ex.Message);
            hold = null;
            return true;
        }
    }

    /// <summary>
    /// Opens the log file and adds it to the log, or reports (once, on the console) why it cannot be written; a
    /// folder standing in its place is kept aside first, as any damaged data file is, so the next run logs again.
    /// </summary>
    private static FileLogSink? OpenLogFile(string path)
    {
        try
        {
            // A link out of the data folder is kept aside, so the log never writes elsewhere; whatever is not a regular
            // file is kept aside unopened too: appending to a FIFO would wait for a reader for ever.
            var linkedOut = DataFolderEntry.KeepInside(Path.GetDirectoryName(path)!, path, () => DateTime.Now);
            var kind = RegularFile.KindOf(path);
            var aside = kind is FileKind.Missing or FileKind.Regular ? null : AtomicFile.SetAside(path, DateTime.Now);
            var sink = new FileLogSink(path, () => DateTime.Now);
            Log.AddSink(sink);
            if (linkedOut is not null)
            {
                Log.Warning("The log file \"{0}\" {1}, and a fresh log file takes its place.", path, linkedOut);
            }

            if (aside is not null)
            {
                Log.Warning("The log file \"{0}\" was {1}; it was kept aside as \"{2}\" and a fresh log file takes its place.", path, RegularFile.Describe(kind), aside);
            }

            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The log file \"{0}\" cannot be written ({1}); the log goes to the console only, and the app goes on.", path, ex.Message);
            return null;
        }
    }

    private static int RunWithLog(LaunchOptions options)
    {
        var scenes = AppScenes.Create();
        var paths = new EnginePaths(options.DataDir, options.StreamingAssets, Path.Combine(AppContext.BaseDirectory, "Resources"));
        ShelfBooksPage.Importer = new Library.ForgeBookImporter(paths);
        var startScene = options.Scene ?? AppScenes.StartScene;
        if (options.OpenBook is { } request)
        {
            // The book is selected as the shelf selects it when its cover is tapped, and the app starts in the book scene.
            var language = (ReaderLanguage)Array.IndexOf(DesktopCommandLine.Languages, request.Language);
            if (!ShelfManager.SelectBookFromCatalogue(paths, request.Index, language, request.Level))
            {
                Log.Error("--open-book {0} --language {1} --level {2}: the catalogue in {3} has no such book.", request.Index, request.Language, request.Level, options.StreamingAssets);
                return DesktopCommandLine.UsageError;
            }

            if (StoryCheck.Problem(paths, ShelfManager.SelectedBookAssetBundle!, ShelfManager.SelectedBookFileName!) is { } problem)
            {
                Log.Error("--open-book {0} --language {1} --level {2}: the book cannot be opened: {3}", request.Index, request.Language, request.Level, problem);
                return DesktopCommandLine.UsageError;
            }

            startScene = BookScene.Name;
        }

        if (options.MicFile is { } micFile)
        {
            try
            {
                var recording = WavSoundIn.Open(micFile);
                ReadingMode.SoundIn = () => recording;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error("--mic-file {0} cannot be played in: {1}.", micFile, ex.Message);
                return DesktopCommandLine.UsageError;
            }
        }
        else if (!options.Headless)
        {
            ReadingMode.SoundIn = OpenAlMicrophone.Open;
        }

        if (!scenes.Contains(startScene))
        {
            Log.Error("There is no scene named \"{0}\"; the scenes are: {1}.", startScene, string.Join(", ", scenes.Names.Order(StringComparer.Ordinal)));
            return DesktopCommandLine.UsageError;
        }

        var scripts = new List<PlannedScript>();
        if (options.ScriptFile is { } file)
        {
            try
            {
                scripts.Add(PlannedScript.FromFile(file, windowed: !options.Headless));
            }
            catch (ScriptError error)
            {
                Log.Error(new PlannedScript(file, []).Describe(error));
                return DesktopCommandLine.UsageError;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("The script \"{0}\" cannot be read: {1}", file, ex.Message);
                return DesktopCommandLine.UsageError;
            }
        }

        if (options.ScreenshotFile is { } screenshot)
        {
            scripts.Add(PlannedScript.ScreenshotAfter(options.ScreenshotAfter, screenshot));
        }

        return options.Headless
            ? HeadlessRun.Run(scenes, paths, startScene, scripts)
            : WindowHost.Run(scenes, paths, startScene, scripts, scriptDrivesInput: options.ScriptFile is not null, options.Fullscreen, options.Stats);
    }
}
