/*
 * Reads the book.json files of the sample books as plain JSON and checks that their words,
 * pictures and actions agree. Pages loads a book by its folder's name, Order gives a picture's
 * drawing order and Text gathers a page's English words; both theories build on these. Pages are
 * numbered from zero by their position in the array, and a Navigation action's page is used as the
 * same kind of index.
 */
using System.Text.Json.Nodes;

namespace Pageweaver.Forge.Tests.Content;

/// <summary>What the sample library's story documents promise a child, checked against what their pages do.</summary>
public class SampleStoryTests
{
    /// <summary>
    /// Sorting keeps the cases in a steady order, since the file system promises none. The last
    /// Select only removes the nullable type that GetFileName returns.
    /// </summary>
    public static TheoryData<string> Books => new(Directory.GetDirectories(Repository.Content)
        .Where(d => File.Exists(Path.Combine(d, "book.json")))
        .Select(Path.GetFileName)
        .Order()
        .Select(n => n!));

    [Theory]
    [MemberData(nameof(Books))]
    public void A_fish_in_the_sea_is_drawn_behind_the_boat_above_it(string book)
    {
        foreach (var (page, index) in Pages(book).Select((p, i) => (p, i)))
        {
            var pictures = page["pictures"]!.AsArray();
            var fish = pictures.Where(p => p!["label"]!.GetValue<string>() == "Fish").ToList();
            // A page with two boats throws here, as there would be no single order to compare the
            // fish with; a page with none is skipped.
            var boat = pictures.SingleOrDefault(p => p!["label"]!.GetValue<string>() == "Boat");
            if (boat is null)
            {
                continue;
            }

            // The order must be strictly lower: a fish and a boat that both leave it out count as
            // 0 and fail.
            Assert.All(fish, f => Assert.True(Order(f!) < Order(boat), $"{book} page {index}: the fish's order {Order(f!)} is not behind the boat's {Order(boat)}"));
        }
    }

    [Theory]
    [InlineData("differentplaces", "hill")]
    public void Every_page_that_says_tap_the_sign_turns_to_the_place_it_names(string book, string place)
    {
        var pages = Pages(book);
        var signPages = Enumerable.Range(0, pages.Count).Where(i => Text(pages[i]).Contains("Tap the sign", StringComparison.Ordinal)).ToList();

        // Without this, a change to the phrase searched for would leave the loop empty and the
        // test would pass unseen.
        Assert.NotEmpty(signPages);
        foreach (var index in signPages)
        {
            Assert.Contains(place, Text(pages[index]), StringComparison.Ordinal);
            var turns = pages[index]["actions"]!.AsArray()
                .Where(a => a!["picture"]!.GetValue<string>() == "Sign" && a["kind"]!.GetValue<string>() == "Navigation")
                .Select(a => a!["page"]!.GetValue<int>())
                .ToList();
            var target = Assert.Single(turns);
            // Both ends are allowed, so in a book of eight pages a sign may lead to pages 1 to 7,
            // but not to the first page, 0.
            Assert.InRange(target, 1, pages.Count - 1);
            Assert.NotEqual(index, target);
            Assert.True(Text(pages[target]).Contains(place, StringComparison.Ordinal), $"{book} page {index}'s sign turns to page {target}, which says \"{Text(pages[target])}\"");
        }
    }

    private static List<JsonNode> Pages(string book) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Content, book, "book.json")))!["pages"]!.AsArray().Select(p => p!).ToList();

    /// <summary>
    /// A picture without an order counts as 0.
    /// </summary>
    private static int Order(JsonNode picture) => picture["order"]?.GetValue<int>() ?? 0;

    // Every English stanza of every level, as one text.
    private static string Text(JsonNode page) =>
        page["text"]?["en"] is JsonObject levels
            ? string.Join(" ", levels.SelectMany(l => l.Value!.AsArray()).Select(s => s is JsonValue v ? v.GetValue<string>() : s!["text"]!.GetValue<string>()))
            : string.Empty;
}
