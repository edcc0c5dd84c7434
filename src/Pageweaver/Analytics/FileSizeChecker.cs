using Pageweaver.Platform.Scene;

namespace Pageweaver.Analytics;

/// <summary>Looks at the usage log's size. Nothing is ever trimmed from the log: the check reads the size and leaves the file as it is, and the log's own writer rolls it past <see cref="DataCollection.RollSize"/>.</summary>
public sealed class FileSizeChecker : Component
{
    /// <summary>Ten mebibytes (10 × 1024 × 1024 bytes), the size named for the log.</summary>
    public readonly long size10MB;

    /// <summary>Makes the checker with its size constant.</summary>
    public FileSizeChecker() => size10MB = 10 * 1024 * 1024;

    /// <summary>Reads the usage log's size; nothing is removed from the log, whatever its size.</summary>
    public void CheckAndReduceFileSize() => DataCollection.CheckSize();
}
