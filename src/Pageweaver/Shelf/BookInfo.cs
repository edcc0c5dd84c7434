namespace Pageweaver.Shelf;

/// <summary>One catalogue entry, one book slot on the shelf: its asset bundle, a cover per language and a story document per language and level.</summary>
public sealed class BookInfo
{
    /// <summary>The name of the asset bundle under the streaming-assets folder "AssetBundles" that holds the book.</summary>
    public string? BookAssetBundleName;

    /// <summary>The cover per reader language, searched from the front.</summary>
    public List<BookCoverTranslation>? BookCover;

    /// <summary>The story document per reader language and reading level, searched from the front.</summary>
    public List<BookTitleTranslation>? BookTitleTranslations;

    /// <summary>True for a book an import put on the shelf (its bundle can be deleted); false for an authored one, which can only be hidden.</summary>
    public bool Imported;

    /// <summary>The book's place in the catalogue file, from 0, by which messages name it (a book the shelf leaves out still counts).</summary>
    public int CataloguePosition;
}
