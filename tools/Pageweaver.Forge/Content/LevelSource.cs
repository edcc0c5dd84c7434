namespace Pageweaver.Forge.Content;

/// <summary>Text settings of one reading level of a book.</summary>
internal sealed record LevelSource
{
    /// <summary>Font size of every word at this level (the document's <c>textFontSize</c>).</summary>
    public int FontSize { get; set; } = 48;

    /// <summary>Canvas height of the first stanza of every page (the document's <c>textStartPositionY</c>).</summary>
    public float TextStartY { get; set; } = -300;
}
