using Pageweaver.Platform.Assets;

namespace Pageweaver.Shelf;

/// <summary>A book's cover picture in one reader language.</summary>
public sealed class BookCoverTranslation
{
    /// <summary>The language this cover belongs to.</summary>
    public ReaderLanguage BookLanguage;

    /// <summary>The cover picture, or null when there is none (the shelf then shows a plain colour).</summary>
    public Sprite? BookCoverSprite;
}
