/*
 * Runs the arguments through a command line handed DesktopApp.Run, returning its result as exit
 * code.
 */
using Pageweaver.Desktop;
using Pageweaver.Desktop.CommandLine;

var commandLine = new DesktopCommandLine(
    DataHome.ForThisProcess(),
    Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
    DesktopApp.Run);
return commandLine.Invoke(args, Console.Out, Console.Error);
