namespace Pageweaver.Platform.Storage;

/// <summary>
/// Keeps the files and folders the app writes in its data folder inside that folder. A symbolic link standing in the
/// place of one (to a file or a folder elsewhere, or to nothing, where writing would make a file elsewhere) would have
/// the app read and write outside its folder: such a link is moved aside under a dated name, its target untouched, so
/// the app makes its own file there and nothing is lost. A link whose target lies inside the folder is followed.
/// </summary>
public static class DataFolderEntry
{
    /// <summary>
    /// Moves aside the link at <paramref name="path"/> when it leads out of <paramref name="dataFolder"/> (or nowhere)
    /// (<paramref name="localNow"/>, asked only then, dates its new name) and answers a sentence saying so, such as <c>was a link to /etc/passwd, outside the data folder; the link was
    /// kept aside as …</c>; null when nothing there leads out.
    /// </summary>
    /// <exception cref="IOException">The link leads out and could not be moved aside; it is still where it was.</exception>
    public static string? KeepInside(string dataFolder, string path, Func<DateTime> localNow)
    {
        if (LinkOut(dataFolder, path) is not { } target)
        {
            return null;
        }

        var aside = AtomicFile.SetAside(path, localNow());
        return $"was a link to {target}, outside the data folder; the link was kept aside as {aside}";
    }

    /// <summary>Where the link at <paramref name="path"/> leads when that is out of <paramref name="dataFolder"/> or nowhere; null for anything else.</summary>
    public static string? LinkOut(string dataFolder, string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget is not { } target)
        {
            return null;
        }

        var real = RegularFile.RealPath(path);
        var root = RegularFile.RealPath(dataFolder);
        var inside = real is not null && root is not null
            && real.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? null : real ?? Path.GetFullPath(target, Path.GetDirectoryName(Path.GetFullPath(path))!);
    }
}
