using System.Text;

namespace Pageweaver.Forge.Content;

/// <summary>The names the sample library gives its documents, clips and covers, in one place.</summary>
internal static class BookNaming
{
    /// <summary>The catalogue's file name of a book's story document, e.g. "DifferentPlaces_EN_L1".</summary>
    public static string DocumentFileName(BookSource book, BookLanguage language, string level) =>
        $"{book.FileName}_{language.Code.ToUpperInvariant()}_L{level}";

    /// <summary>The document's text-asset name in the bundle: the file name in lower case followed by ".json", as the page loader asks for it.</summary>
    public static string DocumentAssetName(BookSource book, BookLanguage language, string level) =>
        DocumentFileName(book, language, level).ToLowerInvariant() + ".json";

    /// <summary>The page narration clip's name, e.g. "page_en_l1_03".</summary>
    public static string PageClipName(BookLanguage language, string level, int page) =>
        $"page_{language.Code}_l{level}_{page:D2}";

    /// <summary>A word clip's name: one clip per spoken word and language, shared by every page that says it, e.g. "word_sw_linangaa".</summary>
    public static string WordClipName(BookLanguage language, MarkedWord word)
    {
        var key = new StringBuilder();
        foreach (var ch in word.Spoken.ToLowerInvariant().Where(char.IsLetterOrDigit))
            key.Append(ch);
        return $"word_{language.Code}_{key}";
    }

    /// <summary>The name of a word's clip cut from its page's narration, one per word of the page, e.g. "word_en_l1_03_005" for word 5 of page 3.</summary>
    public static string CutWordClipName(BookLanguage language, string level, int page, int word) =>
        $"word_{language.Code}_l{level}_{page:D2}_{word:D3}";

    /// <summary>The cover image's path relative to the streaming-assets folder, e.g. "Covers/differentplaces_en.png".</summary>
    public static string CoverPath(BookSource book, BookLanguage language) => $"Covers/{book.Bundle}_{language.Code}.png";
}
