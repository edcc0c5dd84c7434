using Pageweaver.Platform.Assets;

namespace Pageweaver.Shelf;

/// <summary>A book's cover picture in one reader language.</summary>
public sealed class BookCoverTranslation
{
    /// <summary>The language this cover belongs to.</summary>
    public ReaderLanguage BookLanguage;

    /// <summary>The cover picture given with the entry, or null when it is read from <see cref="BookCoverPath"/> (or there is none, and the shelf shows a plain colour).</summary>
    public Sprite? BookCoverSprite;

    /// <summary>The cover picture's path in the streaming-assets folder, decoded at the slot's size only while its shelf page is shown or next to it; null when the entry names none.</summary>
    public string? BookCoverPath;
}
