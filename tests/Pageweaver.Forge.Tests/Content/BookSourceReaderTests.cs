/*
 * Reads a book source with many fields left out and checks what BookSourceReader.ReadBook puts in
 * their place. The JSON goes into a temporary folder, is read once, and the assertions then look
 * at fields it does not give. Changing a default changes the meaning of each book source that
 * relies on it, and fails here.
 */
using Pageweaver.Forge.Content;

namespace Pageweaver.Forge.Tests.Content;

public class BookSourceReaderTests
{
    [Fact]
    public void What_a_book_source_leaves_out_takes_the_sources_own_defaults()
    {
        using var folder = new TempFolder();
        var path = folder.Write("book.json", """
            {
              "bundle": "sparse",
              "fileName": "Sparse",
              "title": { "en": "Sparse", "sw": "Sparse" },
              "cover": { "background": "meadow", "pictures": [ { "art": "sun" } ] },
              "levels": { "1": {} },
              "animations": { "Flap": { "frames": ["bird"] } },
              "pages": [
                {
                  "script": "EndPage",
                  "pictures": [ { "label": "Bird", "art": "bird" } ],
                  "text": { "en": { "1": ["A bird."] }, "sw": { "1": ["Ndege."] } },
                  "actions": [ { "picture": "Bird", "kind": "Highlight" } ]
                }
              ]
            }
            """);

        var book = BookSourceReader.ReadBook(path, _ => true);

        var picture = Assert.Single(Assert.Single(book.Pages).Pictures);
        Assert.Equal((1f, 1, ""), (picture.Scale, picture.Order, picture.Tag));
        Assert.Empty(picture.Animations);
        // The level is an empty object in the JSON, so it must equal a LevelSource made with no
        // arguments; the two are separate objects and are compared by value.
        Assert.Equal(new LevelSource(), book.Levels["1"]);
        Assert.Equal(8f, book.Animations["Flap"].FramesPerSecond);
        Assert.Equal((0.5f, 0.4f, 0.4f), (book.Cover.Pictures[0].X, book.Cover.Pictures[0].Y, book.Cover.Pictures[0].Size));
        var action = Assert.Single(book.Pages[0].Actions);
        // An action that names no trigger answers to both of these.
        Assert.Equal(["Click", "PairedClick"], action.On);
        Assert.Empty(action.PairedPictures);
    }
}
