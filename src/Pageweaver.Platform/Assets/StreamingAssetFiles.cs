using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Assets;

/// <summary>
/// Loose files of the streaming-assets folder (the shelf's catalogue and cover pictures), read by their path relative
/// to that folder. A path that leaves the folder, also through a link, reads as missing, and files are held to the
/// same size limit as a bundle's.
/// </summary>
public static class StreamingAssetFiles
{
    /// <summary>
    /// Reads the file at <paramref name="relativePath"/> (folders separated by "/") inside the streaming-assets folder;
    /// false, with <paramref name="reason"/> saying why, when it is not there, lies outside the folder, is too large or cannot be read.
    /// </summary>
    public static bool TryRead(EnginePaths paths, string? relativePath, out byte[] data, out string reason)
    {
        data = [];
        if (BundlePath.Normalise(relativePath ?? string.Empty) is not { } normal)
        {
            reason = $"the path \"{relativePath}\" does not lead into the streaming-assets folder";
            return false;
        }

        var storage = new FolderBundleStorage(paths.StreamingAssetsFolder);
        if (!storage.Contains(normal))
        {
            reason = Directory.Exists(Path.Combine(paths.StreamingAssetsFolder, normal))
                ? $"\"{normal}\" in the streaming-assets folder is a folder, not a file"
                : $"there is no file \"{normal}\" in the streaming-assets folder";
            return false;
        }

        try
        {
            data = storage.Read(normal);
            reason = string.Empty;
            return true;
        }
        catch (BundleFileRefusedException ex)
        {
            reason = ex.Message;
            return false;
        }
    }
}
