namespace Pageweaver.Analytics;

/// <summary>One app's sections in the typed description of the usage log.</summary>
[Serializable]
public class AppData
{
    /// <summary>The sections (pages) of the app, in order.</summary>
    public List<SectionJSON> sections = [];
}
