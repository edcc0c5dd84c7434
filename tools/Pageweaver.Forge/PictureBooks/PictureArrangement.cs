namespace Pageweaver.Forge.PictureBooks;

/// <summary>Where a page's picture stands against its text.</summary>
internal enum PictureArrangement
{
    /// <summary>No picture: the text alone, centred on the page.</summary>
    TextOnly,

    /// <summary>The picture alone, as large as the page allows.</summary>
    PictureOnly,

    /// <summary>The picture on the left, the text band on the right (pictures about as tall as they are wide, or taller).</summary>
    Beside,

    /// <summary>The picture above, the text band below it (wide pictures).</summary>
    Above,
}
