namespace Pageweaver.Analytics;

/// <summary>The forms the researcher's export can print.</summary>
public enum AnalyticsExportFormat
{
    /// <summary>One JSON object per line per event ("jsonl").</summary>
    JsonLines = 0,

    /// <summary>Comma-separated values, one row per parameter of each event ("csv").</summary>
    Csv = 1,
}
