/*
 * Builds the analytics command tree and carries out its subcommands. Each builder method declares
 * its options, attaches validators and sets an action that turns the outcome into an exit code: 0,
 * DesktopApp.Failure, or UsageError for settings that cannot be used. DesktopCommandLine.Invoke
 * reports parse and validator errors and stops there, so an action run through it can rely on
 * values that passed their validators. The actions run inside WithConsoleLog, which shows log
 * messages on the console and turns an exception into a failure code. Results go to the
 * invocation's output writer, while problems go through the log.
 */
using System.CommandLine;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Desktop.CommandLine;

/// <summary>
/// The <c>analytics</c> subcommands, run without opening a window: <c>export</c> prints every stored usage event of
/// a data folder (or of a server) for the researcher, <c>sync</c> sends a data folder's events to a server,
/// <c>server-setup</c> readies a study's server and its roles, <c>forget</c> removes a device's records or those before a date, and <c>device-name NAME</c> gives the device the
/// name its events are stored with. Each ends with one line for a failure, never a stack trace.
/// </summary>
internal static class AnalyticsCommand
{
    /// <summary>Makes the <c>analytics</c> command with its subcommands; <paramref name="defaultDataDir"/> is the app's own data folder.</summary>
    public static Command Create(string defaultDataDir)
    {
        var analytics = new Command("analytics", "Work with the usage events kept in the data folder.");
        analytics.Subcommands.Add(Export(defaultDataDir));
        analytics.Subcommands.Add(Sync(defaultDataDir));
        // Takes no default data folder, as the setup works only on the server that --to names.
        analytics.Subcommands.Add(ServerSetupCommand());
        analytics.Subcommands.Add(Forget(defaultDataDir));
        analytics.Subcommands.Add(DeviceName(defaultDataDir));
        return analytics;
    }

    /// <summary>
    /// Makes a new option for each subcommand, so that each can describe its folder in its own
    /// words. The value stays as it was typed; the actions pass it through Path.GetFullPath, which
    /// resolves a relative folder against the current directory.
    /// </summary>
    private static Option<string> DataDir(string defaultDataDir, string description)
    {
        var option = new Option<string>("--data-dir")
        {
            Description = description,
            HelpName = "DIR",
            DefaultValueFactory = _ => defaultDataDir,
        };
        // The check looks only at typed tokens, so the default folder does not pass through it.
        DesktopCommandLine.RefuseEmptyFolder(option);
        return option;
    }

    /// <summary>
    /// The events come from one source: when --from is given the server is read and --data-dir is
    /// not looked at, otherwise the folder is.
    /// </summary>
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
        // The match is ordinal, so "csv" passes and "CSV" is refused.
        DesktopCommandLine.AcceptOnly(format, ["jsonl", "csv"]);

        var export = new Command("export", "Print every stored usage event, in order, to standard output.");
        export.Options.Add(dataDir);
        export.Options.Add(from);
        export.Options.Add(format);
        export.SetAction(result =>
        {
            // The returned bool is dropped because the option's validator has already refused
            // other names. A new format must be added both to that list and to TryParseFormat, or
            // the action would go on with whatever the failed parse left in chosen.
            AnalyticsExport.TryParseFormat(result.GetValue(format)!, out var chosen);
            var output = result.InvocationConfiguration.Output;
            return WithConsoleLog(() =>
            {
                if (result.GetValue(from) is not { } connection)
                {
                    return ExitCode(AnalyticsExport.Write(Path.GetFullPath(result.GetValue(dataDir)!), chosen, output));
                }

                // The second argument is where sync passes the stored preference. It is null here,
                // as an export from a server reads nothing from a data folder.
                var root = SyncSecurity.ChooseRootCertificate(Environment.GetEnvironmentVariable(SyncSecurity.RootCertificateVariable), null);
                if (!SyncServerSetting.TryRead(connection, fromPreferences: false, out var server, out var problem, root))
                {
                    Log.Error("--from: {0}.", problem);
                    return DesktopCommandLine.UsageError;
                }

                // This overload takes a function in place of a folder: Write hands its visitor to
                // the function, which passes it on to ServerEvents.ForEach with the server's
                // settings.
                return ExitCode(AnalyticsExport.Write(visit => ServerEvents.ForEach(server, visit), chosen, output));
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

        // Nullable because the custom parser returns null when it has no token or refuses the
        // text.
        var batchSize = new Option<int?>("--batch-size")
        {
            Description = "Events sent in one transaction; smaller batches suit a slow link.",
            HelpName = "N",
            DefaultValueFactory = _ => ServerSync.DefaultBatchSize,
        };
        // The minimum is 1, so "0" is a usage error and "1" sends each event in a transaction of
        // its own.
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
            // The preferences are searched for a server only when neither of the other two sources
            // names one. A blank environment variable counts as unset, but --to counts as given as
            // soon as it is not null.
            var preference = commandLine is null && string.IsNullOrWhiteSpace(environment) ? Stored(folder, SyncServerSetting.PreferenceKey) : null;
            if (SyncServerSetting.Choose(commandLine, environment, preference) is not { } text)
            {
                Log.Error("No server to sync with: give --to CONNECTION, set {0}, or set the preference {1}.", SyncServerSetting.EnvironmentVariable, SyncServerSetting.PreferenceKey);
                return DesktopCommandLine.UsageError;
            }

            // Unlike the server preference, the certificate preference is looked up on each run,
            // even when the server came from --to or the environment.
            var root = SyncSecurity.ChooseRootCertificate(
                Environment.GetEnvironmentVariable(SyncSecurity.RootCertificateVariable), Stored(folder, SyncSecurity.RootCertificatePreference));
            // Object identity tells whether the chosen text came from the preferences; with no
            // preference read, the comparison is false. It depends on Choose returning the very
            // string it was given: a trimmed or copied one would no longer count as coming from
            // the preferences.
            if (!SyncServerSetting.TryRead(text, fromPreferences: ReferenceEquals(text, preference), out var server, out var problem, root))
            {
                Log.Error("The server to sync with cannot be used: {0}.", problem);
                return DesktopCommandLine.UsageError;
            }

            var outcome = ServerSync.Run(folder, server, () => DateTime.UtcNow, result.GetValue(batchSize) ?? ServerSync.DefaultBatchSize);
            // Written before success is looked at, so a run that fails with an outcome still
            // reports how many events were sent and how many wait.
            result.InvocationConfiguration.Output.WriteLine(
                "Sent {0} events to {1}; {2} wait.", outcome.Sent, SyncServerSetting.Describe(server), outcome.Waiting);
            return outcome.Succeeded ? 0 : DesktopApp.Failure;
        }));
        return sync;
    }

    private static Command ServerSetupCommand()
    {
        var to = new Option<string>("--to")
        {
            Description = "The study's PostgreSQL server, as a connection string for a role that owns its database and may make roles; the password from PGPASSWORD or a password file.",
            HelpName = "CONNECTION",
            Required = true,
        };
        var tablet = RoleOption("--tablet-role", "The role the tablets sync as: it may only add events.", ServerRoles.DefaultTabletRole);
        var researcher = RoleOption("--researcher-role", "The role researchers read as: it may only read the events and views.", ServerRoles.DefaultResearcherRole);
        var command = new Command("server-setup", "Make or move the usage layout on a server and the tablet and researcher roles, each with only its rights.");
        command.Options.Add(to);
        command.Options.Add(tablet);
        command.Options.Add(researcher);
        command.SetAction(result => WithConsoleLog(() =>
        {
            var (tabletRole, researcherRole) = (result.GetValue(tablet)!, result.GetValue(researcher)!);
            // Compares the values with defaults filled in, so giving --tablet-role the default
            // researcher name is refused even when --researcher-role is left out.
            if (tabletRole == researcherRole)
            {
                Log.Error("--tablet-role and --researcher-role name one role; each needs its own.");
                return DesktopCommandLine.UsageError;
            }

            var root = SyncSecurity.ChooseRootCertificate(Environment.GetEnvironmentVariable(SyncSecurity.RootCertificateVariable), null);
            // The value cannot be missing here, since --to is required and its absence is a parse
            // error.
            if (!SyncServerSetting.TryRead(result.GetValue(to)!, fromPreferences: false, out var server, out var problem, root))
            {
                Log.Error("--to: {0}.", problem);
                return DesktopCommandLine.UsageError;
            }

            return ServerSetup.Run(server, tabletRole, researcherRole, result.InvocationConfiguration.Output) ? 0 : DesktopApp.Failure;
        }));
        return command;
    }

    private static Option<string> RoleOption(string name, string description, string defaultRole)
    {
        var option = new Option<string>(name) { Description = description, HelpName = "NAME", DefaultValueFactory = _ => defaultRole };
        option.Validators.Add(result =>
        {
            // Only a typed name is checked, and the last token is the one that counts; the default
            // role skips the check.
            if (result.Tokens.Count > 0 && result.Tokens[^1].Value is var given && !ServerRoles.IsRoleName(given))
            {
                result.AddError($"{name} takes a role name of lower-case letters, digits and underscores, starting with a letter, not \"{given}\".");
            }
        });
        return option;
    }

    private static Command DeviceName(string defaultDataDir)
    {
        var dataDir = DataDir(defaultDataDir, "The data folder whose device is named.");
        var name = new Argument<string>("NAME") { Description = "The device's name, such as \"Room 4 tablet 2\"; an empty name removes it." };
        var command = new Command("device-name", "Name this device in its usage events from the next app start on.");
        command.Options.Add(dataDir);
        command.Arguments.Add(name);
        // The length is measured without surrounding spaces, so padding does not use up the limit.
        name.Validators.Add(argument =>
        {
            if (argument.GetValueOrDefault<string>() is { } given && given.Trim().Length > AnalyticsStore.LongestDeviceName)
            {
                argument.AddError($"NAME takes at most {AnalyticsStore.LongestDeviceName} characters, not {given.Trim().Length}.");
            }
        });
        command.SetAction(result => WithConsoleLog(() =>
            AnalyticsStore.NameDevice(Path.GetFullPath(result.GetValue(dataDir)!), result.GetValue(name)) ? 0 : DesktopApp.Failure));
        return command;
    }

    private static Command Forget(string defaultDataDir)
    {
        var dataDir = DataDir(defaultDataDir, "The data folder whose records are removed.");
        var from = new Option<string>("--from")
        {
            Description = "Remove them from this PostgreSQL server instead (a connection string; the password from PGPASSWORD or a password file).",
            HelpName = "CONNECTION",
        };
        var device = new Option<string>("--device")
        {
            Description = "Remove every record of the device with this id (the device_id of the exports).",
            HelpName = "ID",
        };
        var before = new Option<string>("--before")
        {
            Description = "Remove every record of an event that happened before this day (UTC), such as 2026-09-01.",
            HelpName = "DATE",
        };
        var command = new Command("forget", "Remove a device's usage records, or those before a date, so that no sync sends them again.");
        command.Options.Add(dataDir);
        command.Options.Add(from);
        command.Options.Add(device);
        command.Options.Add(before);
        // A rule between two options belongs to the command, since a validator on one option does
        // not run for the other's absence.
        command.Validators.Add(result =>
        {
            var givenDevice = result.GetValue(device);
            var givenBefore = result.GetValue(before);
            // Equal answers mean that both are missing or both are given, and each case is an
            // error. Exactly one given makes the sides differ and passes.
            if ((givenDevice is null) == (givenBefore is null))
            {
                result.AddError("forget takes one of --device ID or --before DATE.");
            }

            if (givenDevice is not null && !Guid.TryParse(givenDevice, out _))
            {
                result.AddError($"--device takes a device id such as 6cd2727b-bb61-4053-a5d1-60d1a43c517b, not \"{givenDevice}\".");
            }

            if (givenBefore is not null && !TryReadDay(givenBefore, out _))
            {
                result.AddError($"--before takes a day as YYYY-MM-DD, not \"{givenBefore}\".");
            }
        });
        command.SetAction(result => WithConsoleLog(() =>
        {
            var givenDevice = result.GetValue(device);
            // The result can be ignored: a given day has passed the validator, and without
            // --before the day goes unused because givenDevice is tested first below.
            TryReadDay(result.GetValue(before) ?? string.Empty, out var day);
            long? removed;
            string where;
            if (result.GetValue(from) is { } connection)
            {
                var root = SyncSecurity.ChooseRootCertificate(Environment.GetEnvironmentVariable(SyncSecurity.RootCertificateVariable), null);
                if (!SyncServerSetting.TryRead(connection, fromPreferences: false, out var server, out var problem, root))
                {
                    Log.Error("--from: {0}.", problem);
                    return DesktopCommandLine.UsageError;
                }

                where = SyncServerSetting.Describe(server);
                // The argument's type picks the overload: a Guid removes one device's records, a
                // DateTime those before that day. Guid.Parse gets the text that the validator has
                // already parsed.
                removed = givenDevice is not null ? AnalyticsForget.OnServer(server, Guid.Parse(givenDevice)) : AnalyticsForget.OnServer(server, day);
            }
            else
            {
                where = Path.GetFullPath(result.GetValue(dataDir)!);
                removed = givenDevice is not null ? AnalyticsForget.OnDevice(where, Guid.Parse(givenDevice)) : AnalyticsForget.OnDevice(where, day);
            }

            // Null means the removal failed. Zero is a success: it prints "Removed 0 events" and
            // returns 0.
            if (removed is null)
            {
                return DesktopApp.Failure;
            }

            result.InvocationConfiguration.Output.WriteLine("Removed {0} events from {1}.", removed, where);
            return 0;
        }));
        return command;
    }

    /// <summary>
    /// Reads the day as midnight UTC, whatever the machine's time zone or culture. "2026-09-01"
    /// gives 2026-09-01 00:00 UTC, while "2026-9-1" and "2026-02-30" are refused.
    /// </summary>
    private static bool TryReadDay(string text, out DateTime day) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out day);

    /// <summary>
    /// Any result other than Complete counts as a failure, including values added to the enum
    /// later.
    /// </summary>
    private static int ExitCode(AnalyticsExportResult result) => result == AnalyticsExportResult.Complete ? 0 : DesktopApp.Failure;

    /// <summary>
    /// Gives null when the folder has no preferences file, so no store is made for a folder without
    /// one. Each call that finds the file makes a new store.
    /// </summary>
    private static string? Stored(string dataFolder, string key)
    {
        var path = Path.Combine(dataFolder, World.PreferencesFileName);
        return File.Exists(path) ? new PreferenceStore(path, () => DateTime.Now).GetString(key) : null;
    }

    private static int WithConsoleLog(Func<int> run)
    {
        var console = new ConsoleLogSink();
        // Added before the action runs, so that the errors it logs reach the console.
        Log.AddSink(console);
        try
        {
            return run();
        }
        catch (Exception e)
        {
            // A fault no step above foresaw still ends the command with one line and its exit code.
            Log.Error("The command failed: {0}", e.Message);
            return DesktopApp.Failure;
        }
        finally
        {
            // Runs after the catch block, so the failure line is still shown. Without the removal,
            // a second command in the same process would print its messages twice.
            Log.RemoveSink(console);
        }
    }
}
