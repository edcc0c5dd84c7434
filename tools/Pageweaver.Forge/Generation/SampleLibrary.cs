using Pageweaver.Forge.Art;
using Pageweaver.Forge.Content;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Packing;
using Pageweaver.Forge.Shelf;
using SkiaSharp;

namespace Pageweaver.Forge.Generation;

/// <summary>Regenerates the whole sample library from content/: every bundle, the covers and the shelf catalogue.</summary>
/// <param name="contentFolder">The sources: shelf.json, one folder per book, the font licence.</param>
/// <param name="streamingAssets">The library's folder: AssetBundles/, Covers/ and catalogue.json are written there.</param>
/// <param name="font">The Andika font file.</param>
/// <param name="progress">Where the steps are reported.</param>
internal sealed class SampleLibrary(string contentFolder, string streamingAssets, string font, Progress progress)
{
    /// <summary>Where Debian's fonts-sil-andika puts the regular face.</summary>
    public const string DebianAndika = "/usr/share/fonts/truetype/andika/Andika-Regular.ttf";

    /// <summary>The catalogue's file name in the streaming-assets folder.</summary>
    public const string CatalogueFile = "catalogue.json";

    /// <summary>The folder of the bundles in the streaming-assets folder.</summary>
    public const string BundleFolder = "AssetBundles";

    /// <summary>Builds everything; the library folder is only written once every book has been read and checked.</summary>
    /// <exception cref="ContentException">A source is wrong.</exception>
    /// <exception cref="ToolException">libespeak-ng or oggenc is missing or failed.</exception>
    public void Generate()
    {
        var art = ArtCatalogue.All().ToDictionary(drawing => drawing.Key, StringComparer.Ordinal);
        var books = BookSourceReader.ReadShelf(contentFolder, art.ContainsKey);
        var licence = Path.Combine(contentFolder, "fonts", "Andika-OFL.txt");
        if (!File.Exists(font))
            throw new ContentException($"The font {font} is missing: install the Debian package fonts-sil-andika.");
        if (!File.Exists(licence))
            throw new ContentException($"The font licence {licence} is missing.");
        progress.Step($"{books.Count} books read from {contentFolder}");

        var work = Directory.CreateTempSubdirectory("forge-samples-");
        try
        {
            var voices = BookLanguage.All.ToDictionary(language => language.Code, language => new PageNarrator(language.Voice));
            var encoder = new OggEncoder(work.FullName);
            foreach (var book in books)
            {
                var folder = Path.Combine(work.FullName, "bundles", book.Bundle);
                new BookBuilder(book, art, voices, encoder, font, licence, progress).Build(folder);
                var bundle = Path.Combine(streamingAssets, BundleFolder, book.Bundle);
                BundlePacker.PackTo(folder, bundle);
                progress.Step($"{book.Bundle}: packed {new FileInfo(bundle).Length / 1024} KB");
            }
        }
        finally
        {
            work.Delete(recursive: true);
        }

        WriteCovers(books, art);
        File.WriteAllText(Path.Combine(streamingAssets, CatalogueFile), CatalogueWriter.Write(books));
        progress.Step($"catalogue of {books.Count} books written to {Path.Combine(streamingAssets, CatalogueFile)}");
    }

    private void WriteCovers(IReadOnlyList<BookSource> books, Dictionary<string, Drawing> art)
    {
        using var face = SKTypeface.FromFile(font) ?? throw new ContentException($"{font} is not a font SkiaSharp can read.");
        var painter = new CoverPainter(face, key => art[key]);
        foreach (var book in books)
        {
            foreach (var language in BookLanguage.All)
            {
                var path = Path.Combine(streamingAssets, BookNaming.CoverPath(book, language));
                var pictures = book.Cover.Pictures.Select(p => (p.Art, p.X, p.Y, p.Size)).ToList();
                var cover = painter.Paint(Path.GetFileNameWithoutExtension(path), book.Cover.Background, pictures, book.Title[language.Code]);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, PngRenderer.Render(cover));
            }
        }
        progress.Step($"{books.Count * BookLanguage.All.Count} covers drawn");
    }
}
