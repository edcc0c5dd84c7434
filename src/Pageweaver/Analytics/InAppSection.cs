namespace Pageweaver.Analytics;

/// <summary>A page visit in the typed description of the usage log: when the page was entered and how long it was read.</summary>
[Serializable]
public class InAppSection
{
    /// <summary>When the page was entered, as text.</summary>
    public string? inTime;

#pragma warning disable CS0169 // Part of the described data; no operation reads or writes it.
    private int timeSpent;
#pragma warning restore CS0169
}
