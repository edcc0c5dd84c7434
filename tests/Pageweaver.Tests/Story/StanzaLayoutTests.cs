/*
 * Checks how a page's texts become stanza and word objects: where they stand, how they are split,
 * what a word is made of and how far its touch area reaches. A test builds a one-page FixtureBook
 * and opens it in a ReaderSession, which lays out page 0; the results are then read from the
 * session's Loader and from static fields of LoadAssetFromJSON. Font and Width read the bundle
 * that the session opened through the static ShelfManager, so they work only once a session is
 * open. Expected positions are computed from measured font widths rather than written as fixed
 * numbers.
 */
using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;
using Pageweaver.Story;
using Pageweaver.TestSupport;
using Pageweaver.TestSupport.Reader;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Story;

public sealed class StanzaLayoutTests
{
    /// <summary>
    /// Open passes both values to the document and the expectations are computed from the same two.
    /// Width measures at Size, so a test that opens a book with another font size cannot use it for
    /// its expectations.
    /// </summary>
    private const float Start = 240;
    private const int Size = 40;

    /// <summary>
    /// Every string becomes one stanza of the single page. The caller owns the session and must
    /// dispose it.
    /// </summary>
    private static ReaderSession Open(params string[] texts) => new(new FixtureBook(Document([Page(texts: texts)], textStartY: Start, fontSize: Size)));

    /// <summary>
    /// The text goes into the JSON unescaped, so it must hold no quotes or backslashes. With two
    /// dollar signs, double braces are holes and single braces stay literal.
    /// </summary>
    private static string CustomStanza(string text, float x, float y) =>
        $$"""{"text": "{{text}}", "customPosition": true, "x": {{x}}, "y": {{y}}}""";

    private static FontAsset Font => ShelfManager.LoadedAssetBundle!.Load<FontAsset>("MainFont")!;

    private static float Width(string word) => Font.MeasureWidth(word, Size);

    /// <summary>
    /// The position is local to the stanza's parent, which is the Canvas, so x = 0 is the line the
    /// stanzas are centred on.
    /// </summary>
    private static Vector3 StanzaPosition(ReaderSession session, int index) => session.Loader.stanzaObjects[index].Transform.LocalPosition;

    /// <summary>
    /// A word's anchored X is its centre, measured from the left end of the stanza. With widths of
    /// 50 and 60, the first centre is 25, the second word starts at 50 + 30 = 80 and its centre is
    /// 110.
    /// </summary>
    [Fact]
    public void Words_are_laid_out_left_to_right_from_their_real_widths_with_a_space_of_30_after_each()
    {
        using var session = Open("the cat sat");

        var words = session.Loader.tinkerTextObjects;
        Assert.Equal(["Text_the", "Text_cat", "Text_sat"], words.Select(w => w.Name));
        float left = 0;
        foreach (var word in words)
        {
            var text = word.Name["Text_".Length..];
            var rect = word.RectTransform!;
            Assert.Equal(Width(text), rect.SizeDelta.X, 3);
            Assert.Equal(left + (Width(text) / 2), rect.AnchoredPosition.X, 3);
            Assert.Equal(0, rect.AnchoredPosition.Y);
            left += Width(text) + 30;
        }

        // Three words have two gaps between them, hence 60; the gap after the last word is left
        // out, so that the visible line is what gets centred.
        float line = Width("the") + Width("cat") + Width("sat") + 60;
        Assert.Equal(new Vector3(-0.5f * line, Start, 0), StanzaPosition(session, 0));

        // The loader's first-enable step came after page 0 was laid out; laying it out again shows the layout's own state.
        Assert.Equal(0, LoadAssetFromJSON.startingX);
        session.Loader.LoadPage(0, null);
        Assert.Equal(-0.5f * line, LoadAssetFromJSON.startingX, 3);
        // Unlike the centring, stanzaLength keeps the gap after the last word, so it is 30 longer
        // than the line.
        Assert.Equal(line + 30, session.Loader.stanzaLength, 3);
        Assert.Equal(0, session.Loader.width);
    }

    [Fact]
    public void Stanzas_step_down_by_55_and_words_are_numbered_across_them()
    {
        // Text this small, lit, stays within 55 of its line.
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["one two three four", "five six", "seven"])], textStartY: Start, fontSize: 20)));

        // Starting at 240, the three stanzas stand at 240, 185 and 130.
        Assert.Equal([Start, Start - 55, Start - 110], session.Loader.stanzaObjects.Select(s => s.Transform.LocalPosition.Y));
        // Numbering runs on from stanza to stanza: the first takes 0 to 3, so "five" is number 4.
        // With seven words the last valid number is 6, and 7 is refused.
        Assert.Equal("Text_five", session.Loader.tinkerTextObjects[4].Name);
        Assert.Equal(7, session.Loader.tinkerTextObjects.Count);
        Assert.True(session.Loader.ValidateTinkerTextObject(6));
        Assert.False(session.Loader.ValidateTinkerTextObject(7));

        var stanzas = session.Object("Canvas").GetComponent<GStanzaManager>()!.stanzas!;
        Assert.Equal(session.Loader.stanzaObjects, stanzas.Select(s => s.SceneObject));
        Assert.Equal(["Text_five", "Text_six"], stanzas[1].tinkerTexts.Select(t => t.SceneObject.Name));
        Assert.All(stanzas, s => Assert.Same(s.SceneObject.Parent, session.Object("Canvas")));
        Assert.Equal(LoadAssetFromJSON.storyBookJson!.pages![0].texts![2], stanzas[2].stanzaValue);
        session.Loader.LoadPage(0, null);
        // The step is also taken after the last stanza, so three stanzas move startingY by 3 × 55
        // = 165. This shows only after a second layout, because the loader's first enabling puts
        // the start value back.
        Assert.Equal(Start - 165, LoadAssetFromJSON.startingY);
    }

    [Fact]
    public void A_single_stanza_stands_at_the_text_start()
    {
        using var session = Open("alone");

        Assert.Equal(Start, StanzaPosition(session, 0).Y);
        // This is the start value although the stanza has already been laid out: the first-enable
        // step sets startingY again after page 0.
        Assert.Equal(Start, LoadAssetFromJSON.startingY);
    }

    [Fact]
    public void A_stanza_with_a_custom_position_stands_exactly_there_and_the_next_still_steps_down()
    {
        // The page is written out as JSON because its first text carries position fields besides
        // the text itself.
        using var session = new ReaderSession(new FixtureBook(Document(
            [$$"""{"script": "GSManager", "texts": [{{CustomStanza("up here", -200, 100)}}, {"text": "below"}]}"""], textStartY: Start, fontSize: Size)));

        // The expected step is worked out from the words of both lines, with 55 as its base, since
        // tall and deep letters can make it longer at this font size.
        float step = HighlightRoom.LineStep(Font, Size, ["up", "here", "below"], 55);
        Assert.Equal(new Vector3(-200, 100, 0), StanzaPosition(session, 0));
        // The second stanza is one step below the text start, not below the custom position at y =
        // 100: the custom stanza still uses up its place in the column.
        Assert.Equal(new Vector3(-0.5f * Width("below"), Start - step, 0), StanzaPosition(session, 1));
    }

    /// <summary>
    /// The cases mix one and several lines, letters that rise or hang below the line, long words
    /// and double spaces, as these decide how much room a growing word has. Collisions is given
    /// session.Step so that it can run the highlight forward to its peak; an empty result means no
    /// letters met.
    /// </summary>
    [Theory]
    [InlineData(46, new[] { "Mpira wangu ni mwekundu na bluu" })]
    [InlineData(46, new[] { "Jua linachomoza.", "Ndege anaruka juu." })]
    [InlineData(52, new[] { "Jump high, Polly!", "quietly go by gypsy jelly", "Yo-yo" })]
    [InlineData(52, new[] { "a  extraordinarily  b" })]
    public void A_lit_word_at_its_peak_keeps_clear_of_the_letters_of_its_line_and_the_lines_above_and_below(int size, string[] texts)
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: texts)], textStartY: 0, fontSize: size)));

        Assert.Empty(LitWordPeaks.Collisions(session.Loader.tinkerTextObjects, session.Step));
    }

    [Fact]
    public void Long_words_get_wider_gaps_and_lines_with_tall_and_deep_letters_a_longer_step()
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["a extraordinarily b", "Jelly gypsy"])], textStartY: 0, fontSize: 52)));

        var words = session.Loader.tinkerTextObjects.Select(w => w.RectTransform!).ToList();
        // The gap runs from the right edge of the first word to the left edge of the second;
        // positions are centres, so half a width is added or taken off. For a second word 400
        // wide, the gap must be more than 30 + 20 = 50.
        float gap = words[1].AnchoredPosition.X - (words[1].SizeDelta.X / 2) - (words[0].AnchoredPosition.X + (words[0].SizeDelta.X / 2));
        Assert.True(gap > 30 + (0.05f * words[1].SizeDelta.X), $"the gap before the long word is {gap}");
        // Y falls from line to line, so the upper position minus the lower gives a positive step.
        float step = StanzaPosition(session, 0).Y - StanzaPosition(session, 1).Y;
        Assert.True(step > 55, $"the lines step {step}");
        // With gaps of differing size the line length cannot be summed with a fixed 30, so it is
        // measured between the outer edges of the first and last words. The stanza must still be
        // centred on that length.
        float line = words[2].AnchoredPosition.X + (words[2].SizeDelta.X / 2) - (words[0].AnchoredPosition.X - (words[0].SizeDelta.X / 2));
        Assert.Equal(-0.5f * line, StanzaPosition(session, 0).X, 3);
    }

    /// <summary>
    /// Splitting keeps empty words. In " a" the space ends an empty word before "a" begins, "a  b"
    /// has an empty word between its two spaces, and an empty text still gives one word.
    /// Punctuation stays with its word, as only spaces separate.
    /// </summary>
    [Theory]
    [InlineData("a  b", new[] { "Text_a", "Text_", "Text_b" })]
    [InlineData(" a", new[] { "Text_", "Text_a" })]
    [InlineData("a ", new[] { "Text_a", "Text_" })]
    [InlineData("", new[] { "Text_" })]
    [InlineData("Kaka, na dada.", new[] { "Text_Kaka,", "Text_na", "Text_dada." })]
    public void Every_space_ends_a_word(string text, string[] words)
    {
        using var session = Open(text);

        Assert.Equal(words, session.Words);
    }

    [Fact]
    public void A_word_is_a_black_text_in_the_books_font_sized_to_fit_with_its_animator_and_behaviour()
    {
        using var session = Open("cat");

        var word = session.Object("Text_cat");
        var text = word.GetComponent<WordText>()!;
        Assert.Equal("cat", text.Text);
        Assert.Equal(Color.Black, text.Color);
        Assert.Equal(Size, text.FontSize);
        Assert.Same(ShelfManager.LoadedAssetBundle!.Load<FontAsset>("MainFont"), text.Font);
        Assert.Equal(TextAlignment.TopLeft, text.Alignment);
        Assert.Equal(LoadAssetFromJSON.OverlayTextShader, text.FontSharedMaterial!.ShaderName);
        var fitter = word.GetComponent<ContentSizeFitter>()!;
        Assert.Equal((FitMode.PreferredSize, FitMode.PreferredSize), (fitter.HorizontalFit, fitter.VerticalFit));
        var group = word.GetComponent<VerticalLayoutGroup>()!;
        Assert.True(group.ChildControlWidth && group.ChildControlHeight);
        Assert.Equal(new Vector2(0.5f, 0.5f), word.RectTransform!.Pivot);
        Assert.Equal(Vector3.One, word.Transform.LocalScale);
        // The fitter takes the preferred size both ways, so the rectangle must equal the measured
        // width and the text's own preferred height.
        Assert.Equal(new Vector2(Width("cat"), text.PreferredHeight), word.RectTransform.SizeDelta);
        Assert.Equal("TextAnimations/textzoomcontroller", word.GetComponent<Animator>()!.Controller!.Name);
        // The word points back to the StanzaObject component of the stanza it was laid out in.
        Assert.Same(session.Loader.stanzaObjects[0].GetComponent<StanzaObject>(), word.GetComponent<GTinkerText>()!.stanza);
    }

    [Fact]
    public void Without_the_books_font_words_are_made_without_one()
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["a b"])]), withFont: false));

        var words = session.Loader.tinkerTextObjects;
        Assert.All(words, w => Assert.Null(w.GetComponent<WordText>()!.Font));
        // Without a font the words have no width, so only the gap of 30 separates them: the
        // centres are 0 and 0 + 30.
        Assert.Equal([0f, 30f], words.Select(w => w.RectTransform!.AnchoredPosition.X));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_stanza_template_without_its_component_is_reported_and_removed()
    {
        // The random suffix gives each run its own folder, so runs side by side do not share or
        // delete each other's template.
        var resources = Path.Combine(Path.GetTempPath(), "pageweaver-resources-" + Guid.NewGuid().ToString("N"));
        new TestBundle()
            .Asset("Prefabs/StanzaObject", "template", "stanza.json", "{\"name\": \"Stanza\", \"rect\": {}}"u8.ToArray())
            .WriteFolder(resources);
        try
        {
            // The session is declared inside the try block so that it is disposed before the
            // finally block deletes the folder it reads from.
            using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["a", "b"])])), resourcesFolder: resources);

            // The page has two texts but the pair of messages comes once: layout stops at the
            // first stanza that cannot be made, and "b" is not tried.
            Assert.Equal(["Unable to get StanzaObject component from newly instantiated Stanza prefab. Destroying game object", "Unable to create stanza object"], session.Errors);
            Assert.DoesNotContain(session.World.AllObjects(), o => o.Name == "Stanza");
            Assert.Empty(session.Loader.stanzaObjects);
            Assert.Empty(session.Words);
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    [Theory]
    [InlineData(1920)]
    [InlineData(1000)]
    public void A_words_touch_area_reaches_into_the_spaces_beside_it_and_is_at_least_90_canvas_units_each_way_whatever_the_screen(int screenWidth)
    {
        // The session is left unopened so that the screen size is in place before the page is
        // assembled and the touch areas are computed.
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["i elephant"])], fontSize: Size)), open: false);
        session.World.Input.SetScreenSize(screenWidth, 1080);
        session.Open();

        foreach (var word in new[] { session.Object("Text_i"), session.Object("Text_elephant") })
        {
            var box = word.GetComponent<BoxCollider2D>()!;
            var size = word.RectTransform!.SizeDelta;
            Assert.True(box.IsTrigger);
            // The width gains TargetReach on both sides and the height gains nothing; either is
            // then raised to LeastTargetSize if it falls short.
            Assert.Equal(new Vector2(MathF.Max(size.X + (2 * GTinkerText.TargetReach), GTinkerText.LeastTargetSize), MathF.Max(size.Y, GTinkerText.LeastTargetSize)), box.Size);
            // The 90 is written out here on purpose of the check: the comparison above uses the
            // constant itself and would still pass if that were lowered.
            Assert.True(box.Size.X >= 90 && box.Size.Y >= 90, $"{word.Name}'s touch area is {box.Size}");
            Assert.Equal(Vector2.Zero, box.Offset);
        }
    }
}
