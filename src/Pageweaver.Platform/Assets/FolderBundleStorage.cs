namespace Pageweaver.Platform.Assets;

/// <summary>A bundle's files in a folder of the same layout as the zip. A path that leaves the folder, also through a link, is refused.</summary>
internal sealed class FolderBundleStorage(string root) : IBundleStorage
{
    private readonly string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <inheritdoc />
    public bool Contains(string path) => Resolve(path) is { } full && File.Exists(full);

    /// <inheritdoc />
    public byte[] Read(string path)
    {
        var full = Resolve(path) ?? throw new BundleFileRefusedException($"its file \"{path}\" lies outside the bundle");
        var info = new FileInfo(full);
        if (!info.Exists)
        {
            throw new BundleFileRefusedException($"its file \"{path}\" is not in the bundle");
        }

        if (info.Length > BundleLimits.MaxEntryBytes)
        {
            throw new BundleFileRefusedException($"its file \"{path}\" is {BundleLimits.Mebibytes(info.Length)}, over the {BundleLimits.Mebibytes(BundleLimits.MaxEntryBytes)} limit");
        }

        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BundleFileRefusedException($"its file \"{path}\" cannot be read ({ex.Message})");
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }

    private string? Resolve(string path)
    {
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!IsInside(full))
        {
            return null;
        }

        // A link inside the folder may point anywhere; follow it and hold its target to the same rule.
        for (var current = full; current.Length > root.Length; current = Path.GetDirectoryName(current)!)
        {
            FileSystemInfo info = File.Exists(current) ? new FileInfo(current) : new DirectoryInfo(current);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target && !IsInside(target.FullName))
            {
                return null;
            }
        }

        return full;
    }

    private bool IsInside(string full) => full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
