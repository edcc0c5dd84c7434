namespace Pageweaver.Forge.Content;

/// <summary>One page of a book source: its scene manager, pictures, stanzas per language and level, and actions.</summary>
internal sealed record PageSource
{
    /// <summary>The page's scene-manager class: GSManager, CrayonColorManager or EndPage.</summary>
    public string Script { get; set; } = "GSManager";

    /// <summary>The pictures, in graphic-number order (backgrounds first).</summary>
    public List<PictureSource> Pictures { get; set; } = [];

    /// <summary>Stanzas by language code, then by reading level ("1", "2").</summary>
    public Dictionary<string, Dictionary<string, List<StanzaSource>>> Text { get; set; } = [];

    /// <summary>What the pictures do when they are tapped or their linked words are.</summary>
    public List<ActionSource> Actions { get; set; } = [];
}
