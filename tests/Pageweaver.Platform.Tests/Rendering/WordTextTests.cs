/*
 * Verifies how WordText measures itself from its font and how the layout components turn that
 * measure into rectangle sizes and positions. The Word helper builds a text object that fits
 * itself to its preferred size. Tests then lay it out either at once with LayoutRebuilder or by
 * stepping the host, and compare the result with widths and heights worked out from the font.
 * Sizes read before a layout has run are not yet those of the current text, so the order of
 * change, layout and read matters throughout.
 */
using System.Numerics;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tests.Fixtures;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Rendering;

public class WordTextTests
{
    /// <summary>
    /// One font serves the whole class, so the expected values and the words under test come from
    /// the same metrics.
    /// </summary>
    private static readonly FontAsset Font = FontAsset.FromTrueType("MainFont", SystemFont.DejaVuSans());

    /// <summary>A word as the page's text layout makes one: text, fitter, vertical group, pivot at the centre.</summary>
    private static WordText Word(SceneObject stanza, string text, float size)
    {
        var obj = new SceneObject("Text_" + text, stanza, ui: true);
        var word = obj.AddComponent<WordText>();
        word.Text = text;
        word.Font = Font;
        word.FontSize = size;
        var fitter = obj.AddComponent<ContentSizeFitter>();
        // With both directions set to the preferred size, the object's rectangle follows its text,
        // so tests can read the word's width from the rectangle.
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var group = obj.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        obj.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        return word;
    }

    [Theory]
    [InlineData("cat", 36f)]
    [InlineData("Mama", 52f)]
    [InlineData("AVATAR", 20f)]
    public void A_preferred_width_is_the_fonts_advances_at_the_text_size(string text, float size)
    {
        using var host = new HeadlessHost();
        var word = Word(TestScene.Canvas().SceneObject, text, size);

        float advances = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // Kerning belongs to a pair of letters, so the first letter has none. For "cat" the
            // sum is three advances plus the kerning of c-a and a-t.
            advances += Font.GetAdvance(text[i], size) + (i > 0 ? Font.GetKerning(text[i - 1], text[i], size) : 0);
        }

        Assert.Equal(advances, word.PreferredWidth, 3);
        // Descent is subtracted because in TrueType's convention it is a negative number below the
        // baseline. Dividing by the units per em turns font units into the text size.
        Assert.Equal((Font.Ascent - Font.Descent) * size / Font.UnitsPerEm, word.PreferredHeight, 3);
    }

    [Fact]
    public void An_immediate_rebuild_sizes_the_word_so_its_left_edge_can_be_placed()
    {
        using var host = new HeadlessHost();
        var stanza = new SceneObject("Stanza", TestScene.Canvas().SceneObject, ui: true);
        var word = Word(stanza, "cat", 40f);
        var rect = word.RectTransform;
        rect.AnchoredPosition = new Vector2(120, 0);

        // The width is unknown until a layout has run, so the word is laid out once to be measured
        // and again after it has been moved.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        float w = rect.Rect.Width;
        // The pivot is in the middle, so the left edge lies half a width to the left of the
        // position. Adding 0.5 x w puts that edge at exactly 120, which the last assertion
        // confirms by adding XMin, here -w / 2.
        rect.AnchoredPosition = new Vector2(120 + (0.5f * w), 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        Assert.Equal(word.PreferredWidth, w, 3);
        Assert.Equal(word.PreferredHeight, rect.Rect.Height, 3);
        Assert.Equal(120f, rect.LocalPosition.X + rect.Rect.XMin, 3);
    }

    [Fact]
    public void Changed_text_is_laid_out_before_the_next_frame_runs()
    {
        using var host = new HeadlessHost();
        var word = Word(TestScene.Canvas().SceneObject, "cat", 40f);
        host.Step();
        // Read before the text changes, since the same rectangle holds the new width after the
        // next step.
        float catWidth = word.RectTransform.Rect.Width;

        // No rebuild is asked for here: setting the text has to be enough for the coming step to
        // lay the word out again.
        word.Text = "caterpillar";
        host.Step();

        Assert.Equal(Font.MeasureWidth("cat", 40f), catWidth, 3);
        Assert.Equal(Font.MeasureWidth("caterpillar", 40f), word.RectTransform.Rect.Width, 3);
    }

    [Fact]
    public void Without_a_font_a_word_is_empty()
    {
        using var host = new HeadlessHost();
        var word = Word(TestScene.Canvas().SceneObject, "cat", 40f);
        // The helper has already given the word a font, so this covers losing one. The fitter then
        // shrinks the rectangle to zero in both directions, and no material is left to hand out.
        word.Font = null;

        LayoutRebuilder.ForceRebuildLayoutImmediate(word.RectTransform);

        Assert.Equal(Vector2.Zero, word.RectTransform.Rect.Size);
        Assert.Null(word.FontSharedMaterial);
    }

    [Fact]
    public void Words_of_one_font_share_one_material()
    {
        using var host = new HeadlessHost();
        var canvas = TestScene.Canvas().SceneObject;
        var a = Word(canvas, "a", 30f);
        var b = Word(canvas, "b", 30f);

        // Changing the material through one word must show through the other, so a caller that
        // sets a shader on one word affects its neighbours of the same font.
        a.FontSharedMaterial!.ShaderName = "TextMeshPro/Distance Field Overlay";

        Assert.Same(a.FontSharedMaterial, b.FontSharedMaterial);
        Assert.Equal("TextMeshPro/Distance Field Overlay", b.FontSharedMaterial!.ShaderName);
    }

    [Fact]
    public void A_vertical_group_stacks_its_children_and_a_fitter_takes_their_size()
    {
        using var host = new HeadlessHost();
        // The starting size of 10 x 10 fits neither word, so the final size can come only from the
        // fitter.
        var column = TestScene.Element("Column", TestScene.Canvas().SceneObject, Vector2.Zero, new Vector2(10, 10));
        var group = column.AddComponent<VerticalLayoutGroup>();
        // The assertions below show the order of the values: 5 left, 5 right, 10 top and 20
        // bottom.
        group.Padding = new RectPadding(5, 5, 10, 20);
        group.Spacing = 4;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        var fitter = column.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var first = Word(column, "one", 30f);
        var second = Word(column, "three", 30f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(column.RectTransform!);

        float lineHeight = first.PreferredHeight;
        var rect = column.RectTransform!.Rect;
        // The column is as wide as its widest child, "three", plus 5 + 5 of side padding. Its
        // height is 10 + 20 of padding, one gap of 4 and two lines.
        Assert.Equal(10 + second.PreferredWidth, rect.Width, 3);
        Assert.Equal(10 + 20 + 4 + (2 * lineHeight), rect.Height, 3);
        var firstRect = first.RectTransform;
        var secondRect = second.RectTransform;
        // Y grows upwards, so the first child hangs 10 below the column's top edge, and the second
        // child's top lies 4 below the first one's bottom.
        Assert.Equal(rect.YMax - 10, firstRect.LocalPosition.Y + firstRect.Rect.YMax, 3);
        Assert.Equal(firstRect.LocalPosition.Y + firstRect.Rect.YMin - 4, secondRect.LocalPosition.Y + secondRect.Rect.YMax, 3);
        Assert.Equal(rect.XMin + 5, secondRect.LocalPosition.X + secondRect.Rect.XMin, 3);
    }
}
