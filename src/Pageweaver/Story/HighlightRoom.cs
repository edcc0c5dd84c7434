using Pageweaver.Interaction;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Story;

/// <summary>
/// The room a page leaves around its words so that a lit word, grown to <see cref="GTinkerText.HighlightScale"/>
/// times its size about the centre of its rectangle with its marker behind it, never covers or touches a letter of
/// another word on its line or on the lines above and below. Lengths are the canvas's units; boxes are the letters' ink.
/// </summary>
public static class HighlightRoom
{
    /// <summary>The clear space, in ems of the text size, kept between a lit word's marker (or letters) and any other word's letters.</summary>
    public const float Clearance = 0.2f;

    /// <summary>The ink of a word relative to the centre of its laid-out rectangle (one line, its text at the top left); null for a word with no ink.</summary>
    public static Rect? InkAroundCentre(FontAsset font, float size, string word)
    {
        if (font.MeasureInk(word, size) is not { } ink)
        {
            return null;
        }

        // The rectangle spans the font's ascent to descent with the baseline start at its top-left corner less the ascent.
        float centreX = font.MeasureWidth(word, size) / 2f;
        float centreY = (font.GetAscent(size) + font.GetDescent(size)) / 2f;
        return ink with { X = ink.X - centreX, Y = ink.Y - centreY };
    }

    /// <summary>
    /// What <paramref name="word"/> claims while it is lit, around the centre of its rectangle: its ink (<paramref name="ink"/>,
    /// around the same centre) and its marker, grown, with the clearance around them.
    /// </summary>
    public static Rect Reach(FontAsset font, float size, string word, Rect ink)
    {
        float scale = GTinkerText.HighlightScale;
        var marker = WordText.MarkerAroundBaseline(font, size, word);
        float centreX = font.MeasureWidth(word, size) / 2f;
        float centreY = (font.GetAscent(size) + font.GetDescent(size)) / 2f;
        float margin = Clearance * size;
        float xMin = MathF.Min(ink.XMin, marker.XMin - centreX) * scale, xMax = MathF.Max(ink.XMax, marker.XMax - centreX) * scale;
        float yMin = MathF.Min(ink.YMin, marker.YMin - centreY) * scale, yMax = MathF.Max(ink.YMax, marker.YMax - centreY) * scale;
        return new Rect(xMin - margin, yMin - margin, xMax - xMin + (2f * margin), yMax - yMin + (2f * margin));
    }

    /// <summary>
    /// The spaces between the words of one line, in order (one fewer than the words): at least <paramref name="minimum"/>,
    /// and wider where two words, the nearer of them lit, would come closer than the clearance; empty words between
    /// two words (two spaces in a row) count with their own spaces.
    /// </summary>
    public static float[] Gaps(FontAsset font, float size, IReadOnlyList<string> words, float minimum)
    {
        var gaps = new float[Math.Max(0, words.Count - 1)];
        Array.Fill(gaps, minimum);
        Rect inked = default;
        string inkedWord = string.Empty;
        float inkedWidth = 0f;
        float sinceInked = -1f;
        for (int k = 0; k < words.Count; k++)
        {
            float width = font.MeasureWidth(words[k], size);
            if (InkAroundCentre(font, size, words[k]) is not { } ink)
            {
                sinceInked += sinceInked < 0f ? 0f : width + minimum;
                continue;
            }

            if (sinceInked >= 0f)
            {
                float between = sinceInked + minimum;
                gaps[k - 1] += MathF.Max(0f, Gap(font, size, inkedWord, inked, inkedWidth, words[k], ink, width, minimum) - between);
            }

            (inkedWord, inked, inkedWidth, sinceInked) = (words[k], ink, width, 0f);
        }

        return gaps;
    }

    /// <summary>The length of a line from its first word's left edge to its last word's right edge, with <see cref="Gaps"/> between its words.</summary>
    public static float LineLength(FontAsset font, float size, IReadOnlyList<string> words, float minimum) =>
        words.Sum(word => font.MeasureWidth(word, size)) + Gaps(font, size, words, minimum).Sum();

    /// <summary>
    /// The step from one line of words to the next, at least <paramref name="minimum"/>, so that no word of
    /// <paramref name="words"/> reaches a line above or below it while lit.
    /// </summary>
    public static float LineStep(FontAsset font, float size, IEnumerable<string> words, float minimum)
    {
        float top = float.MinValue, bottom = float.MaxValue, reachTop = float.MinValue, reachBottom = float.MaxValue;
        foreach (var word in words)
        {
            if (InkAroundCentre(font, size, word) is not { } ink)
            {
                continue;
            }

            var reach = Reach(font, size, word, ink);
            top = MathF.Max(top, ink.YMax);
            bottom = MathF.Min(bottom, ink.YMin);
            reachTop = MathF.Max(reachTop, reach.YMax);
            reachBottom = MathF.Min(reachBottom, reach.YMin);
        }

        return top < bottom ? minimum : MathF.Max(minimum, MathF.Max(top - reachBottom, reachTop - bottom));
    }

    // The gap between two inked words' rectangles at which neither, lit, reaches the other's letters.
    private static float Gap(FontAsset font, float size, string leftWord, Rect leftInk, float leftWidth, string rightWord, Rect rightInk, float rightWidth, float minimum)
    {
        float halfWidths = (leftWidth + rightWidth) / 2f;
        float leftLit = Reach(font, size, leftWord, leftInk).XMax - rightInk.XMin - halfWidths;
        float rightLit = leftInk.XMax - Reach(font, size, rightWord, rightInk).XMin - halfWidths;
        return MathF.Max(minimum, MathF.Max(leftLit, rightLit));
    }
}
