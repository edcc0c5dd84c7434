using System.Text.Json;
using Pageweaver.TestSupport;

namespace Pageweaver.Bench.Shelf;

/// <summary>
/// "shelf-library FOLDER BOOKS [WIDTH HEIGHT]": writes a streaming-assets folder whose catalogue lists BOOKS books,
/// each with a cover per language of WIDTH x HEIGHT pixels (default 2048 x 1536, larger than a slot) in a colour of its
/// own, each at the levels 1 to 3 in both languages as the sample library's books are, for the shelf's start and paging figures. The books' bundles are not written:
/// the shelf opens none of them.
/// </summary>
public static class ShelfLibraryMaker
{
    /// <summary>Writes the folder named by the arguments.</summary>
    public static void Run(string[] args)
    {
        if (args.Length is not (2 or 4) || !int.TryParse(args[1], out var books) || books < 0)
        {
            Console.Error.WriteLine("usage: shelf-library FOLDER BOOKS [WIDTH HEIGHT]");
            Environment.Exit(2);
            return;
        }

        var (width, height) = args.Length == 4 ? (int.Parse(args[2]), int.Parse(args[3])) : (2048, 1536);
        Write(args[0], books, width, height);
        Console.WriteLine($"{args[0]}: {books} books, covers {width} x {height}");
    }

    /// <summary>Writes <paramref name="books"/> books with covers of <paramref name="width"/> x <paramref name="height"/> into <paramref name="folder"/>.</summary>
    public static void Write(string folder, int books, int width, int height)
    {
        Directory.CreateDirectory(Path.Combine(folder, "Covers"));
        string[] codes = ["en", "sw"];
        var entries = new List<object>();
        for (int book = 0; book < books; book++)
        {
            for (int language = 0; language < 2; language++)
            {
                // Bands of the book's own colour, so every file decodes a whole picture of real size yet stays small on disk.
                var (r, g, b) = ((byte)(book * 53 % 256), (byte)(book * 97 % 256), (byte)((book * 29 + (language * 80)) % 256));
                (byte R, byte G, byte B, byte A) top = (r, g, b, 255), middle = ((byte)(255 - r), g, b, 255), foot = (240, 230, 200, 255);
                var png = TestPng.Encode(width, height, (_, row) => row < height / 3 ? top : row < 2 * height / 3 ? middle : foot);
                File.WriteAllBytes(Path.Combine(folder, "Covers", $"book{book}_{codes[language]}.png"), png);
            }

            entries.Add(new
            {
                BookAssetBundleName = $"book{book}",
                BookCover = Enumerable.Range(0, 2).Select(language => new { BookLanguage = language, BookCoverSprite = $"Covers/book{book}_{codes[language]}.png" }).ToList(),
                BookTitleTranslations = Enumerable.Range(1, 3).SelectMany(level => Enumerable.Range(0, 2).Select(language => new { BookLevel = level, BookLanguage = language, BookFileName = $"Book{book}_{codes[language].ToUpperInvariant()}_L{level}" })).ToList(),
            });
        }

        File.WriteAllText(Path.Combine(folder, "catalogue.json"), JsonSerializer.Serialize(entries));
    }
}
