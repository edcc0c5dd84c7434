namespace Pageweaver.Analytics;

/// <summary>A sync that cannot go on, with a reason a teacher or researcher can read.</summary>
/// <param name="message">The reason in full, for the log and the command line.</param>
/// <param name="refusal">When the link was refused or the server cannot take the events, the reason in a few words for the settings page's sync line.</param>
public sealed class SyncException(string message, string? refusal = null) : Exception(message)
{
    /// <summary>Why the link was refused or the server cannot take the events, in a few words ("certificate not trusted"); null for other failures.</summary>
    public string? Refusal { get; } = refusal;
}
