using System.CommandLine;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Desktop.CommandLine;

/// <summary>
/// The <c>analytics export [--data-dir DIR] [--format jsonl|csv]</c> subcommand: prints every stored
/// usage event of a data folder for the researcher, without opening a window.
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
        DesktopCommandLine.AcceptOnly(format, ["jsonl", "csv"]);
        DesktopCommandLine.RefuseEmptyFolder(dataDir);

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
        return analytics;
    }
}
