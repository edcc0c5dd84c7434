/*
 * Serves a bundle's files out of an open zip archive as whole byte arrays. Open creates the stream
 * and the archive and turns their failures into AssetBundleException; the constructor builds the
 * path table that Contains and Read look into. Trouble with a single file surfaces later, from
 * Read, as BundleFileRefusedException. This object owns the archive and keeps it open between
 * reads, so Dispose must come after the last Read.
 */
using System.IO.Compression;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>
/// A bundle's files inside a zip, read in place. Entry names are normalised once when the zip is
/// opened; an entry whose name leaves the bundle is ignored. Each read checks the recorded sizes
/// first and never inflates more than the entry's recorded size.
/// </summary>
internal sealed class ZipBundleStorage : IBundleStorage
{
    private readonly ZipArchive archive;
    /// <summary>
    /// Keys are normalised paths compared by exact case, and lookups do not normalise: "art/a.png"
    /// can be found, "./art/a.png" cannot.
    /// </summary>
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.Ordinal);

    private ZipBundleStorage(ZipArchive archive, string bundleName)
    {
        this.archive = archive;
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                continue;
            }

            // Different spellings can meet here: "a/./b.png" and "a/b.png" both become "a/b.png",
            // and the later one is dropped.
            var path = BundlePath.Normalise(entry.FullName);
            if (path is null)
            {
                Log.Error("Asset bundle \"{0}\": the entry \"{1}\" lies outside the bundle and is ignored.", bundleName, entry.FullName);
            }
            else if (!entries.TryAdd(path, entry))
            {
                Log.Warning("Asset bundle \"{0}\": the entry \"{1}\" appears twice; the first one is used.", bundleName, path);
            }
        }
    }

    /// <summary>Opens the zip at <paramref name="file"/>; a file that is no complete zip raises an <see cref="AssetBundleException"/>.</summary>
    public static ZipBundleStorage Open(string file, string bundleName)
    {
        FileStream? stream = null;
        try
        {
            stream = RegularFile.OpenRead(file);
            // The archive closes the stream when it is disposed. Its entry list is read inside
            // this constructor call, so a damaged list is caught below as well.
            return new ZipBundleStorage(new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false), bundleName);
        }
        catch (InvalidDataException ex)
        {
            stream?.Dispose();
            throw new AssetBundleException($"Asset bundle \"{bundleName}\" cannot be read: it is not a complete zip file ({ex.Message}).", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            throw new AssetBundleException($"Asset bundle \"{bundleName}\" cannot be read: {ex.Message}", ex);
        }
    }

    /// <inheritdoc />
    public bool Contains(string path) => entries.ContainsKey(path);

    /// <inheritdoc />
    public byte[] Read(string path)
    {
        if (!entries.TryGetValue(path, out var entry))
        {
            throw new BundleFileRefusedException($"its file \"{path}\" is not in the bundle");
        }

        long length = entry.Length;
        long compressed = entry.CompressedLength;
        if (length > BundleLimits.MaxEntryBytes)
        {
            throw new BundleFileRefusedException($"its file \"{path}\" is {BundleLimits.Mebibytes(length)} uncompressed, over the {BundleLimits.Mebibytes(BundleLimits.MaxEntryBytes)} limit");
        }

        // Whole-number division drops the fraction: 2,097,152 bytes from 20,800 give 100 and pass,
        // from 20,700 give 101 and are refused. The zero test comes first because it guards the
        // division.
        if (length >= BundleLimits.RatioCheckFloorBytes && (compressed <= 0 || length / compressed > BundleLimits.MaxCompressionRatio))
        {
            throw new BundleFileRefusedException($"its file \"{path}\" compresses {(compressed <= 0 ? "beyond measure" : $"{length / compressed}:1")}, over the {BundleLimits.MaxCompressionRatio}:1 limit");
        }

        try
        {
            using var stream = entry.Open();
            var data = new byte[length];
            int total = 0;
            // One call may return fewer bytes than asked for, so reading goes on until the array
            // is full.
            while (total < data.Length)
            {
                int read = stream.Read(data, total, data.Length - total);
                if (read == 0)
                {
                    throw new BundleFileRefusedException($"its file \"{path}\" ends before its recorded size");
                }

                total += read;
            }

            // The array is full by now, so one more byte proves the recorded size too small.
            if (stream.ReadByte() != -1)
            {
                throw new BundleFileRefusedException($"its file \"{path}\" inflates past its recorded size");
            }

            return data;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // Refusals thrown inside the try bypass this handler, since BundleFileRefusedException
            // derives directly from Exception.
            throw new BundleFileRefusedException($"its file \"{path}\" cannot be read ({ex.Message})");
        }
    }

    /// <inheritdoc />
    public void Dispose() => archive.Dispose();
}
