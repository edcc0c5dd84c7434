namespace Pageweaver.Forge.Content;

/// <summary>The source of one book of the sample library (content/&lt;book&gt;/book.json).</summary>
internal sealed record BookSource
{
    /// <summary>Name of the book's asset bundle.</summary>
    public string Bundle { get; set; } = "";

    /// <summary>Book identifier written into every story document.</summary>
    public int Id { get; set; }

    /// <summary>Base of the story documents' file names: the catalogue names "{FileName}_{LANG}_L{level}".</summary>
    public string FileName { get; set; } = "";

    /// <summary>Title per language code.</summary>
    public Dictionary<string, string> Title { get; set; } = [];

    /// <summary>How the covers are composed.</summary>
    public CoverSource Cover { get; set; } = new();

    /// <summary>Text settings per reading level ("1", "2"); every page has stanzas for each.</summary>
    public Dictionary<string, LevelSource> Levels { get; set; } = [];

    /// <summary>Sprite-frame animations by name.</summary>
    public Dictionary<string, AnimationSource> Animations { get; set; } = [];

    /// <summary>The pages in reading order.</summary>
    public List<PageSource> Pages { get; set; } = [];
}
