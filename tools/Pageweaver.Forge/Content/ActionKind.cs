namespace Pageweaver.Forge.Content;

/// <summary>The kinds of action a book source can give a picture, with the reader's trigger type numbers.</summary>
internal static class ActionKind
{
    /// <summary>Trigger type numbers by action kind.</summary>
    public static readonly IReadOnlyDictionary<string, int> TriggerTypes = new Dictionary<string, int>
    {
        ["Navigation"] = 6,
        ["Animation"] = 7,
        ["Highlight"] = 8,
        ["Move"] = 9,
        ["Rotate"] = 10,
        ["Scale"] = 11,
    };

    /// <summary>Prompt numbers by prompt name, for the prompts a book source may use.</summary>
    public static readonly IReadOnlyDictionary<string, int> Prompts = new Dictionary<string, int>
    {
        ["Click"] = 0,
        ["PairedClick"] = 1,
    };

    /// <summary>The scene-manager classes a page may name.</summary>
    public static readonly IReadOnlySet<string> Scripts = new HashSet<string> { "GSManager", "CrayonColorManager", "EndPage" };
}
