namespace Pageweaver.Analytics;

/// <summary>How an export ended, for its exit code.</summary>
public enum AnalyticsExportResult
{
    /// <summary>Every stored row was exported (none at all for a data folder without events yet).</summary>
    Complete,

    /// <summary>Some rows could not be read and were left out, each named in the log; every other row was exported.</summary>
    RowsLeftOut,

    /// <summary>The events could not be read at all; the reason is in the log.</summary>
    Unreadable,
}
