namespace Pageweaver.Analytics;

/// <summary>The usage log's data as a typed record: its app level. Describes the data only; the log file is kept as a JSON tree.</summary>
[Serializable]
public class WholeDataJSON
{
    /// <summary>The app's sections.</summary>
    public AppData? appData;
}
