namespace Pageweaver.Shelf;

/// <summary>A cover as the catalogue file writes it: the language and the cover picture's path relative to the streaming-assets folder.</summary>
public sealed class CatalogueCover
{
    /// <summary>The language this cover belongs to.</summary>
    public ReaderLanguage BookLanguage;

    /// <summary>The PNG picture's path relative to the streaming-assets folder, such as "Covers/catanddog_en.png".</summary>
    public string? BookCoverSprite;
}
