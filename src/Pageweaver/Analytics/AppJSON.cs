namespace Pageweaver.Analytics;

/// <summary>One section of the usage log as a typed record with arrays of its entries.</summary>
[Serializable]
public class AppJSON
{
    /// <summary>The section's number.</summary>
    public int sectionID;

    /// <summary>The page visits.</summary>
    public InAppSection[] IN_APP_SECTION = [];

    /// <summary>The touches.</summary>
    public InAppTouch[] IN_APP_TOUCH = [];

    /// <summary>The answers.</summary>
    public InAppResponse[] IN_APP_RESPONSE = [];
}
