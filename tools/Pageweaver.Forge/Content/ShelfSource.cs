namespace Pageweaver.Forge.Content;

/// <summary>The shelf's source (content/shelf.json): the book folders in shelf order.</summary>
internal sealed record ShelfSource
{
    /// <summary>Folder names under content/, in book-index order.</summary>
    public List<string> Books { get; set; } = [];
}
