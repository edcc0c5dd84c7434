namespace Pageweaver.Forge.Content;

/// <summary>How a book's cover is composed; the title comes from the book's titles, one cover per language.</summary>
internal sealed record CoverSource
{
    /// <summary>Name of the background picture.</summary>
    public string Background { get; set; } = "";

    /// <summary>Pictures placed on the cover.</summary>
    public List<CoverPictureSource> Pictures { get; set; } = [];
}
