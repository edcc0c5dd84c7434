using System.CommandLine;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Desktop.CommandLine;

/// <summary>
/// The <c>analytics export [--data-dir DIR] [--format jsonl|csv]</c> subcommand, which prints every stored usage event
/// of a data folder for the researcher, and <c>analytics device-name NAME [--data-dir DIR]</c>, which gives the device
/// the name its events are stored with; neither opens a window.
/// </summary>
internal static class AnalyticsCommand
{
    /// <summary>Makes the <c>analytics</c> command with its <c>export</c> subcommand; <paramref name="defaultDataDir"/> is the app's own data folder.</summary>
    public static Command Create(string defaultDataDir)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "The data folder whose analytics database is printed.",
            HelpName = "DIR",
            DefaultValueFactory = _ => defaultDataDir,
        };
        var format = new Option<string>("--format")
        {
            Description = "JSON lines (one event a line) or CSV (one row a parameter).",
            DefaultValueFactory = _ => "jsonl",
        };
        format.AcceptOnlyFromAmong("jsonl", "csv");

        var export = new Command("export", "Print every stored usage event, in order, to standard output.");
        export.Options.Add(dataDir);
        export.Options.Add(format);
        export.SetAction(result =>
        {
            AnalyticsExport.TryParseFormat(result.GetValue(format)!, out var chosen);
            var console = new ConsoleLogSink();
            Log.AddSink(console);
            try
            {
                return AnalyticsExport.Write(Path.GetFullPath(result.GetValue(dataDir)!), chosen, result.InvocationConfiguration.Output)
                    ? 0
                    : DesktopApp.Failure;
            }
            finally
            {
                Log.RemoveSink(console);
            }
        });

        var analytics = new Command("analytics", "Work with the usage events kept in the data folder.");
        analytics.Subcommands.Add(export);
        analytics.Subcommands.Add(CreateDeviceName(defaultDataDir));
        return analytics;
    }

    private static Command CreateDeviceName(string defaultDataDir)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "The data folder whose device is named.",
            HelpName = "DIR",
            DefaultValueFactory = _ => defaultDataDir,
        };
        var name = new Argument<string>("NAME") { Description = "The device's name, such as \"Room 4 tablet 2\"; an empty name removes it." };
        var command = new Command("device-name", "Name this device in its usage events from the next app start on.");
        command.Options.Add(dataDir);
        command.Arguments.Add(name);
        command.SetAction(result =>
        {
            var console = new ConsoleLogSink();
            Log.AddSink(console);
            try
            {
                return AnalyticsStore.NameDevice(Path.GetFullPath(result.GetValue(dataDir)!), result.GetValue(name)) ? 0 : DesktopApp.Failure;
            }
            finally
            {
                Log.RemoveSink(console);
            }
        });
        return command;
    }
}
