namespace Pageweaver.Shelf;

/// <summary>A book as the catalogue file writes it: a <see cref="BookInfo"/> whose covers are still picture paths.</summary>
public sealed class CatalogueEntry
{
    /// <summary>The name of the asset bundle that holds the book.</summary>
    public string? BookAssetBundleName;

    /// <summary>The cover per reader language, as picture paths.</summary>
    public List<CatalogueCover>? BookCover;

    /// <summary>The story document per reader language and reading level.</summary>
    public List<BookTitleTranslation>? BookTitleTranslations;

    /// <summary>True for a book an import put on the shelf, which the settings page can delete; false for an authored one (the sample library), which it can only hide.</summary>
    public bool Imported;
}
