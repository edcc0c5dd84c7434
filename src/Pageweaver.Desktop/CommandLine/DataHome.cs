namespace Pageweaver.Desktop.CommandLine;

/// <summary>The default data folder: "Pageweaver" in the XDG data home.</summary>
internal static class DataHome
{
    /// <summary>The app's folder under the data home.</summary>
    public const string AppFolderName = "Pageweaver";

    /// <summary>
    /// The data folder for an environment: $XDG_DATA_HOME/Pageweaver when that variable holds an
    /// absolute path, otherwise ~/.local/share/Pageweaver (a relative value is ignored, as XDG says).
    /// </summary>
    public static string Resolve(Func<string, string?> environment, string userHome)
    {
        var dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            dataHome = Path.Combine(userHome, ".local", "share");
        }

        return Path.Combine(dataHome, AppFolderName);
    }

    /// <summary>The data folder for this process's environment.</summary>
    public static string ForThisProcess() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
