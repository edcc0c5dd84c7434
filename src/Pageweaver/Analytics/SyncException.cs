namespace Pageweaver.Analytics;

/// <summary>A sync that cannot go on, with a reason a teacher or researcher can read.</summary>
public sealed class SyncException(string message) : Exception(message);
