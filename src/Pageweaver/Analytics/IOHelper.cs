namespace Pageweaver.Analytics;

/// <summary>Small file-system helpers for the data folder.</summary>
public static class IOHelper
{
    /// <summary>Creates the directory <paramref name="i_strPath"/>, with any missing parents, when no directory is there.</summary>
    /// <exception cref="IOException">The directory could not be created, for instance because a file stands at that path.</exception>
    public static void CreateDirectoryIfNotPresent(string i_strPath)
    {
        if (!Directory.Exists(i_strPath))
        {
            Directory.CreateDirectory(i_strPath);
        }
    }
}
