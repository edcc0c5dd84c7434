using System.CommandLine;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Desktop.CommandLine;

/// <summary>
/// The <c>analytics</c> subcommands, run without opening a window: <c>export</c> prints every stored usage event of
/// a data folder (or of a server) for the researcher, <c>sync</c> sends a data folder's events to a server, and
/// <c>device-name NAME</c> gives the device the name its events are stored with.
/// </summary>
internal static class AnalyticsCommand
{
    /// <summary>Makes the <c>analytics</c> command with its subcommands; <paramref name="defaultDataDir"/> is the app's own data folder.</summary>
    public static Command Create(string defaultDataDir)
    {
        var analytics = new Command("analytics", "Work with the usage events kept in the data folder.");
        analytics.Subcommands.Add(Export(defaultDataDir));
        analytics.Subcommands.Add(Sync(defaultDataDir));
        analytics.Subcommands.Add(DeviceName(defaultDataDir));
        return analytics;
    }

    private static Option<string> DataDir(string defaultDataDir, string description)
    {
        var option = new Option<string>("--data-dir")
        {
            Description = description,
            HelpName = "DIR",
            DefaultValueFactory = _ => defaultDataDir,
        };
        DesktopCommandLine.RefuseEmptyFolder(option);
        return option;
    }

    private static Command Export(string defaultDataDir)
    {
        var dataDir = DataDir(defaultDataDir, "The data folder whose analytics database is printed.");
        var from = new Option<string>("--from")
        {
            Description = "Print the events gathered on this PostgreSQL server instead (a connection string; the password from PGPASSWORD or a password file).",
            HelpName = "CONNECTION",
        };
        var format = new Option<string>("--format")
        {
            Description = "JSON lines (one event a line) or CSV (one row a parameter).",
            DefaultValueFactory = _ => "jsonl",
        };
        DesktopCommandLine.AcceptOnly(format, ["jsonl", "csv"]);

        var export = new Command("export", "Print every stored usage event, in order, to standard output.");
        export.Options.Add(dataDir);
        export.Options.Add(from);
        export.Options.Add(format);
        export.SetAction(result =>
        {
            AnalyticsExport.TryParseFormat(result.GetValue(format)!, out var chosen);
            var output = result.InvocationConfiguration.Output;
            return WithConsoleLog(() =>
            {
                if (result.GetValue(from) is not { } connection)
                {
                    return AnalyticsExport.Write(Path.GetFullPath(result.GetValue(dataDir)!), chosen, output) ? 0 : DesktopApp.Failure;
                }

                var root = SyncSecurity.ChooseRootCertificate(Environment.GetEnvironmentVariable(SyncSecurity.RootCertificateVariable), null);
                if (!SyncServerSetting.TryRead(connection, fromPreferences: false, out var server, out var problem, root))
                {
                    Log.Error("--from: {0}.", problem);
                    return DesktopCommandLine.UsageError;
                }

                return AnalyticsExport.Write(visit => ServerEvents.ForEach(server, visit), chosen, output) ? 0 : DesktopApp.Failure;
            });
        });
        return export;
    }

    private static Command Sync(string defaultDataDir)
    {
        var dataDir = DataDir(defaultDataDir, "The data folder whose usage events are sent.");
        var to = new Option<string>("--to")
        {
            Description = $"The PostgreSQL server, as a connection string; without it, ${SyncServerSetting.EnvironmentVariable} or the preference {SyncServerSetting.PreferenceKey}. The password comes from PGPASSWORD or a password file; the server's certificate is checked against ${SyncSecurity.RootCertificateVariable}, the preference {SyncSecurity.RootCertificatePreference} or the system's trusted certificates.",
            HelpName = "CONNECTION",
        };

        var batchSize = new Option<int?>("--batch-size")
        {
            Description = "Events sent in one transaction; smaller batches suit a slow link.",
            HelpName = "N",
            DefaultValueFactory = _ => ServerSync.DefaultBatchSize,
        };
        batchSize.CustomParser = DesktopCommandLine.WholeNumber("--batch-size", "a number of events", 1);

        var sync = new Command("sync", "Send every usage event of the data folder that the server does not hold yet.");
        sync.Options.Add(dataDir);
        sync.Options.Add(to);
        sync.Options.Add(batchSize);
        sync.SetAction(result => WithConsoleLog(() =>
        {
            var folder = Path.GetFullPath(result.GetValue(dataDir)!);
            var commandLine = result.GetValue(to);
            var environment = Environment.GetEnvironmentVariable(SyncServerSetting.EnvironmentVariable);
            var preference = commandLine is null && string.IsNullOrWhiteSpace(environment) ? Stored(folder, SyncServerSetting.PreferenceKey) : null;
            if (SyncServerSetting.Choose(commandLine, environment, preference) is not { } text)
            {
                Log.Error("No server to sync with: give --to CONNECTION, set {0}, or set the preference {1}.", SyncServerSetting.EnvironmentVariable, SyncServerSetting.PreferenceKey);
                return DesktopCommandLine.UsageError;
            }

            var root = SyncSecurity.ChooseRootCertificate(
                Environment.GetEnvironmentVariable(SyncSecurity.RootCertificateVariable), Stored(folder, SyncSecurity.RootCertificatePreference));
            if (!SyncServerSetting.TryRead(text, fromPreferences: ReferenceEquals(text, preference), out var server, out var problem, root))
            {
                Log.Error("The server to sync with cannot be used: {0}.", problem);
                return DesktopCommandLine.UsageError;
            }

            var outcome = ServerSync.Run(folder, server, () => DateTime.UtcNow, result.GetValue(batchSize) ?? ServerSync.DefaultBatchSize);
            result.InvocationConfiguration.Output.WriteLine(
                "Sent {0} events to {1}; {2} wait.", outcome.Sent, SyncServerSetting.Describe(server), outcome.Waiting);
            return outcome.Succeeded ? 0 : DesktopApp.Failure;
        }));
        return sync;
    }

    private static Command DeviceName(string defaultDataDir)
    {
        var dataDir = DataDir(defaultDataDir, "The data folder whose device is named.");
        var name = new Argument<string>("NAME") { Description = "The device's name, such as \"Room 4 tablet 2\"; an empty name removes it." };
        var command = new Command("device-name", "Name this device in its usage events from the next app start on.");
        command.Options.Add(dataDir);
        command.Arguments.Add(name);
        command.SetAction(result => WithConsoleLog(() =>
            AnalyticsStore.NameDevice(Path.GetFullPath(result.GetValue(dataDir)!), result.GetValue(name)) ? 0 : DesktopApp.Failure));
        return command;
    }

    private static string? Stored(string dataFolder, string key)
    {
        var path = Path.Combine(dataFolder, World.PreferencesFileName);
        return File.Exists(path) ? new PreferenceStore(path, () => DateTime.Now).GetString(key) : null;
    }

    private static int WithConsoleLog(Func<int> run)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            return run();
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }
}
