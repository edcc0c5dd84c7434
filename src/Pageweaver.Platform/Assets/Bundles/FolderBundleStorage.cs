using Pageweaver.Platform.Storage;

namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>
/// A bundle's files in a folder of the same layout as the zip. A path whose real place (every link on the way
/// followed) leaves the folder is refused, and only regular files are opened.
/// </summary>
internal sealed class FolderBundleStorage(string root) : IBundleStorage
{
    private readonly ConfinedFolder folder = new(root);

    /// <inheritdoc />
    public bool Contains(string path) => folder.Locate(path) is { Outside: true } or { Kind: not (FileKind.Missing or FileKind.Folder) };

    /// <inheritdoc />
    public byte[] Read(string path)
    {
        var target = folder.Locate(path);
        if (target.Outside)
        {
            throw new BundleFileRefusedException($"its file \"{path}\" lies outside the bundle");
        }

        if (target.Kind is FileKind.Missing or FileKind.Folder)
        {
            throw new BundleFileRefusedException($"its file \"{path}\" is not in the bundle");
        }

        if (target.Kind != FileKind.Regular)
        {
            throw new BundleFileRefusedException($"its file \"{path}\" is {RegularFile.Describe(target.Kind)}, not a regular file");
        }

        var length = new FileInfo(target.RealPath!).Length;
        if (length > BundleLimits.MaxEntryBytes)
        {
            throw new BundleFileRefusedException($"its file \"{path}\" is {BundleLimits.Mebibytes(length)}, over the {BundleLimits.Mebibytes(BundleLimits.MaxEntryBytes)} limit");
        }

        try
        {
            return RegularFile.ReadAllBytes(target.RealPath!);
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
}
