namespace Pageweaver.Analytics;

/// <summary>One section (page) of the usage log as a typed record with lists of its entries.</summary>
[Serializable]
public class SectionJSON
{
    /// <summary>The section's number.</summary>
    public int sectionID;

    /// <summary>The page visits.</summary>
    public List<InAppSection> IN_APP_SECTION = [];

    /// <summary>The touches.</summary>
    public List<InAppTouch> IN_APP_TOUCH = [];

    /// <summary>The answers.</summary>
    public List<InAppResponse> IN_APP_RESPONSE = [];
}
