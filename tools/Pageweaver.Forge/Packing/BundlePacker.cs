using System.IO.Compression;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Forge.Packing;

/// <summary>Packs a book folder into a zip bundle, deterministically: the same files give the same bytes.</summary>
internal static class BundlePacker
{
    /// <summary>The bundle's index file, which must stand at the folder's root.</summary>
    public const string IndexFile = "bundle.json";

    /// <summary>Every entry carries this time, so the packing date never changes the bytes (the earliest a zip can hold).</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The zip bytes of the folder: every file under it, by path relative to it with '/' separators, in ordinal order. A
    /// file that is really elsewhere (a link leading out of the folder) or is no regular file (a FIFO, a device) is refused.
    /// </summary>
    /// <exception cref="PackException">The folder is missing, has no index at its root, or holds a file that is refused.</exception>
    public static byte[] Pack(string folder)
    {
        if (!Directory.Exists(folder))
            throw new PackException($"No folder {folder}.");
        if (!File.Exists(Path.Combine(folder, IndexFile)))
            throw new PackException($"{folder} has no {IndexFile} at its root.");
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(path => (Path: path, Name: Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/')))
            .OrderBy(file => file.Name, StringComparer.Ordinal)
            .ToList();
        var confined = new ConfinedFolder(folder);
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, name) in files)
            {
                var target = confined.Locate(name);
                if (target.Outside)
                    throw new PackException($"{folder}: {name} leads outside the folder, to {target.RealPath}; nothing is packed.");
                if (target.Kind != FileKind.Regular)
                    throw new PackException($"{folder}: {name} is {RegularFile.Describe(target.Kind)}, not a regular file; nothing is packed.");
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var output = entry.Open();
                using var input = RegularFile.OpenRead(target.RealPath!);
                input.CopyTo(output);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Packs the folder and writes the bundle, replacing an older one only once the new bytes are complete.</summary>
    /// <exception cref="PackException">The folder cannot be packed.</exception>
    /// <exception cref="IOException">The bundle cannot be written (a full disk); no part of it is left, and the message names it.</exception>
    public static void PackTo(string folder, string bundlePath)
    {
        var target = Path.GetFullPath(bundlePath);
        var source = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        if (target.StartsWith(source, StringComparison.Ordinal))
            throw new PackException($"The bundle {bundlePath} cannot be written inside the folder it packs.");
        var bytes = Pack(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        AtomicFile.WriteAllBytes(target, bytes);
    }
}
