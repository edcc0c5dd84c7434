namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>
/// The sizes a bundle file may have. A book comes from outside the app, so a file past these is
/// refused before it is read into memory.
/// </summary>
public static class BundleLimits
{
    /// <summary>The largest file, uncompressed: 64 MiB.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>The largest ratio of uncompressed to compressed size of a zip entry.</summary>
    public const long MaxCompressionRatio = 100;

    /// <summary>
    /// Entries smaller than this are not held to the compression ratio: with the size cap they cannot
    /// hurt, and small files of silence or blank space compress past 100:1 honestly.
    /// </summary>
    public const long RatioCheckFloorBytes = 1024 * 1024;

    /// <summary>The widest and tallest picture, in pixels.</summary>
    public const int MaxImageSide = 8192;

    /// <summary>A byte count as mebibytes for messages ("64 MiB", "80.5 MiB").</summary>
    internal static string Mebibytes(long bytes) => bytes % (1024 * 1024) == 0
        ? $"{bytes / (1024 * 1024)} MiB"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.0} MiB");
}
