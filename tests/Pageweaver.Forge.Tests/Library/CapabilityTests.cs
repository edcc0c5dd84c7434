/*
 * Searches the shipped sample books for the features a reader has to support. LoadPages flattens
 * the pages of all bundles into one static list, which most tests query without opening a bundle
 * again. Some tests are content with a single page that shows a feature, while others demand it of
 * each document set, each last page or each colouring page. Changing the content of one book can
 * therefore fail a test that names no book.
 */
using System.Text.Json;
using Pageweaver.Performance;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Library;

/// <summary>The sample library shows every capability of the reader, in both languages and at both levels.</summary>
public class CapabilityTests
{
    /// <summary>
    /// Filled once by the static initialiser and shared by the tests, so they must not change the
    /// pages. If a bundle cannot be read, each test that uses the list fails with a type
    /// initialisation error.
    /// </summary>
    private static readonly List<(string Bundle, string Document, int Page, PageClass Content, int Pages)> Pages = LoadPages();

    private static List<(string, string, int, PageClass, int)> LoadPages()
    {
        var pages = new List<(string, string, int, PageClass, int)>();
        foreach (var name in ShippedBundle.All)
        {
            using var bundle = new ShippedBundle(name);
            foreach (var document in bundle.Documents)
            {
                var story = bundle.Story(document).pages!;
                // The index counts from zero, and the story's length travels along so that a last
                // page can be recognised without its story.
                pages.AddRange(story.Select((page, p) => (name, document, p, page, story.Length)));
            }
        }
        return pages;
    }

    /// <summary>
    /// Params is JSON held as text inside the story, so it is parsed a second time here. The
    /// documents are not disposed, because the returned elements read from them later. A page with
    /// null triggers yields nothing.
    /// </summary>
    private static IEnumerable<(TriggerClass Trigger, JsonElement Params)> Triggers(PageClass page) =>
        (page.triggers ?? []).Select(t => (t, JsonDocument.Parse(t.Params).RootElement));

    /// <summary>
    /// A missing key counts as false, but a value that is not a boolean makes GetBoolean throw.
    /// </summary>
    private static bool Flag(JsonElement parameters, string key) => parameters.TryGetProperty(key, out var v) && v.GetBoolean();

    [Theory]
    [InlineData(TriggerType.Move)]
    [InlineData(TriggerType.Rotate)]
    [InlineData(TriggerType.Scale)]
    [InlineData(TriggerType.Highlight)]
    [InlineData(TriggerType.Animation)]
    [InlineData(TriggerType.Navigation)]
    public void Every_trigger_type_stands_under_Click_and_PairedClick_in_every_document_set(TriggerType type)
    {
        // Cutting at the first underscore drops the book's name: "differentplaces_en_l1.json"
        // becomes "en_l1.json". A group thus holds one language and level across all the books,
        // and the books only have to cover a trigger type together.
        foreach (var document in Pages.GroupBy(p => p.Document.Split('_', 2)[1]))
        {
            var prompts = document.SelectMany(p => p.Content.triggers ?? []).Where(t => t.type == type).SelectMany(t => t.prompts!).ToHashSet();
            // The first argument is the required subset, so further prompts are allowed.
            Assert.Superset(new HashSet<PromptType> { PromptType.Click, PromptType.PairedClick }, prompts);
        }
    }

    [Fact]
    public void Moves_reset_and_yoyo_and_navigations_skip_pages_and_hide_the_next_arrow()
    {
        // Each trigger stays paired with its page, because a skip can only be judged from the page
        // it starts on.
        var all = Pages.SelectMany(p => Triggers(p.Content).Select(t => (p, t.Trigger, t.Params))).ToList();

        Assert.Contains(all, x => x.Trigger.type == TriggerType.Move && Flag(x.Params, "Reset"));
        Assert.Contains(all, x => x.Trigger.type == TriggerType.Move && Flag(x.Params, "YoYo"));
        // A target one past the current index is an ordinary page turn: from page 2, a jump to 3
        // does not count as a skip and a jump to 4 does.
        Assert.Contains(all, x => x.Trigger.type == TriggerType.Navigation && x.Params.GetProperty("pageNumber").GetInt32() > x.p.Page + 1);
        Assert.Contains(all, x => x.Trigger.type == TriggerType.Navigation && Flag(x.Params, "deactivateNextButton"));
        Assert.Contains(all, x => x.Trigger.invokers!.Any(i => i.invokerType == TriggerInvokerType.Text && i.symmetricallyPaired));
        Assert.Contains(all, x => x.Trigger.invokers!.Any(i => i.invokerType == TriggerInvokerType.Actor));
    }

    [Fact]
    public void A_flapping_bird_animation_has_several_frames()
    {
        using var bundle = new ShippedBundle("differentplaces");
        var frames = bundle.Entry("BirdFlap", "spriteAnimation").GetProperty("frames").EnumerateArray().Select(f => f.GetString()).ToList();

        // Repeated names are counted once, so an animation that alternates between two pictures
        // does not pass however long its list is.
        Assert.True(frames.Distinct().Count() >= 3);
    }

    [Fact]
    public void Star_words_stand_in_second_stanzas_and_pages_show_several_stanzas_a_custom_place_and_a_draggable_picture()
    {
        Assert.Contains(Pages, p =>
        {
            // Timestamps run on through all stanzas of a page, so the first stanza's word count is
            // where the second one begins. With stanzas of 4 and 5 words, Skip and Take select
            // times 4 to 8.
            var first = p.Content.texts![0].text.Split(' ').Length;
            return p.Content.texts.Length >= 2 && p.Content.timestamps!.Skip(first).Take(p.Content.texts[1].text.Split(' ').Length).Any(t => t.starWord == "Yes");
        });
        Assert.Contains(Pages, p => p.Content.texts!.Length >= 3);
        Assert.Contains(Pages, p => p.Content.texts!.Any(t => t.customPosition));
        Assert.Contains(Pages, p => p.Content.gameObjects!.Any(g => g.draggable));
    }

    [Fact]
    public void Every_book_ends_with_an_end_page_with_home_and_read_again()
    {
        // One entry per document remains, since exactly one index equals the page count less one.
        var lastPages = Pages.Where(p => p.Page == p.Pages - 1).ToList();

        // One last page per document: two languages at three levels.
        Assert.Equal(ShippedBundle.All.Count * 6, lastPages.Count);
        Assert.All(lastPages, p =>
        {
            Assert.Equal("EndPage", p.Content.script);
            Assert.Contains(p.Content.gameObjects!, g => g.label == "Home");
            Assert.Contains(p.Content.gameObjects!, g => g.label == "ReadAgain");
        });
    }

    [Fact]
    public void The_colouring_page_has_crayons_birds_two_controls_per_colour_and_colour_words_in_both_languages()
    {
        var colouring = Pages.Where(p => p.Content.script == "CrayonColorManager").ToList();
        Assert.NotEmpty(colouring);
        // Labels are built as "Text_" plus the word as it stands between spaces, so the
        // punctuation belongs to the match: changing a full stop to a comma in the story breaks
        // it.
        string[] colourWords = ["Text_blue.", "Text_bluu.", "Text_green,", "Text_kijani,", "Text_yellow.", "Text_njano.", "Text_red,", "Text_nyekundu,"];
        var words = colouring.SelectMany(p => p.Content.texts!.SelectMany(t => t.text.Split(' '))).Select(w => "Text_" + w).ToHashSet();
        // Checked over all colouring pages together, since a page in one language holds only half
        // of these words.
        Assert.Superset(colourWords.ToHashSet(), words);
        foreach (var page in colouring)
        {
            var labels = page.Content.gameObjects!.Select(g => g.label).ToList();
            foreach (var colour in new[] { "Blue", "Green", "Yellow", "Red" })
            {
                Assert.Contains(colour + "Crayon", labels);
                Assert.Contains(colour + "Bird", labels);
                // Crayons and birds carry the colour capitalised, controls in lower case as in
                // "bluecontrol", and the comparison is case-sensitive.
                Assert.Equal(2, labels.Count(l => l.Contains(colour.ToLowerInvariant() + "control", StringComparison.Ordinal)));
            }
            var text = page.Content.texts!.SelectMany(t => t.text.Split(' ')).Select(w => "Text_" + w);
            // Intersect drops duplicates, so a colour word used twice counts once; four matches
            // mean four different words from the list on each page.
            Assert.Equal(4, text.Intersect(colourWords).Count());
        }
    }
}
