using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>
/// Loose files of the streaming-assets folder (the shelf's catalogue and cover pictures), read by their path relative
/// to that folder. A path whose real place (every link on the way followed) leaves the folder is refused, only regular
/// files are opened, and files are held to the same size limit as a bundle's.
/// </summary>
public static class StreamingAssetFiles
{
    /// <summary>
    /// Reads the file at <paramref name="relativePath"/> (folders separated by "/") inside the streaming-assets folder;
    /// false, with <paramref name="reason"/> saying why, when it is not there, leads outside the folder, is not a
    /// regular file, is too large or cannot be read.
    /// </summary>
    public static bool TryRead(EnginePaths paths, string? relativePath, out byte[] data, out string reason)
    {
        data = [];
        if (BundlePath.Normalise(relativePath ?? string.Empty) is not { } normal)
        {
            reason = $"the path \"{relativePath}\" does not lead into the streaming-assets folder";
            return false;
        }

        var target = new ConfinedFolder(paths.StreamingAssetsFolder).Locate(normal);
        reason = target switch
        {
            { Outside: true } => $"\"{normal}\" in the streaming-assets folder leads outside it, to {target.RealPath}, and is not read",
            { Kind: FileKind.Missing } => $"there is no file \"{normal}\" in the streaming-assets folder",
            { Kind: FileKind.Folder } => $"\"{normal}\" in the streaming-assets folder is a folder, not a file",
            { Kind: not FileKind.Regular } => $"\"{normal}\" in the streaming-assets folder is {RegularFile.Describe(target.Kind)}, not a regular file, and is not opened",
            _ => string.Empty,
        };
        if (reason.Length > 0)
        {
            return false;
        }

        try
        {
            data = new FolderBundleStorage(paths.StreamingAssetsFolder).Read(normal);
            return true;
        }
        catch (BundleFileRefusedException ex)
        {
            reason = ex.Message;
            return false;
        }
    }
}
