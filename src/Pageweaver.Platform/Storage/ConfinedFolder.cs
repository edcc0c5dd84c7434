namespace Pageweaver.Platform.Storage;

/// <summary>
/// A folder whose files are read only where they really are inside it: a path is followed through every link on the
/// way (links to folders too, wherever they stand) and its real path compared with the folder's own real path.
/// </summary>
public sealed class ConfinedFolder
{
    private readonly string root;

    /// <summary>Confines reads to <paramref name="root"/> (which may itself be reached through links).</summary>
    public ConfinedFolder(string root) => this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>
    /// Finds <paramref name="relativePath"/> (already normalised, no "..") under the folder: what it leads to, its real
    /// path, and whether that lies outside the folder. A target outside is never looked at further.
    /// </summary>
    public ConfinedTarget Locate(string relativePath)
    {
        var real = RegularFile.RealPath(Path.Combine(root, relativePath));
        if (real is null)
        {
            return new ConfinedTarget(FileKind.Missing, null, Outside: false);
        }

        var realRoot = RegularFile.RealPath(root);
        if (realRoot is null || !real.StartsWith(Path.TrimEndingDirectorySeparator(realRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return new ConfinedTarget(FileKind.Missing, real, Outside: true);
        }

        return new ConfinedTarget(RegularFile.KindOf(real), real, Outside: false);
    }
}
