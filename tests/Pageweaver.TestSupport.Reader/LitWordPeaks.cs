using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.TestSupport.Reader;

/// <summary>
/// Lights the words of the page shown one at a time with their own tap highlight and, once it has settled, compares
/// the lit word's letters and marker with every other word's letters, as boxes in the world.
/// </summary>
public static class LitWordPeaks
{
    // A lit word settles within a tenth of a second, six frames of the stepped clock; the next word lit puts it out.
    private const int FramesToPeak = 6;

    // The book scene's camera shows 19.2 x 10.8 world units around the origin.
    private const float ViewHalfWidth = 9.6f;
    private const float ViewHalfHeight = 5.4f;

    /// <summary>
    /// Every word of <paramref name="words"/> in turn lit and settled; the result names each one whose letters or marker
    /// then cover or touch a letter of another word, as "lit word / other word", run past the edge of the view, or cover
    /// one of the <paramref name="keepOut"/> boxes (a page's pictures, by name).
    /// </summary>
    public static List<string> Collisions(IReadOnlyList<SceneObject> words, Action<int> step, IReadOnlyDictionary<string, Rect>? keepOut = null)
    {
        var collisions = new List<string>();
        foreach (var lit in words)
        {
            if (Ink(lit) is null)
            {
                continue;
            }

            PerformanceSystem.SendPrompt(lit, lit, PromptType.Click);
            step(FramesToPeak);
            float scale = lit.Transform.LocalScale.X;
            if (MathF.Abs(scale - GTinkerText.HighlightScale) > 0.01f)
            {
                collisions.Add($"{lit.Name} did not reach its peak (scale {scale})");
            }

            var reach = Marked(lit);
            if (reach.XMin < -ViewHalfWidth || reach.XMax > ViewHalfWidth || reach.YMin < -ViewHalfHeight || reach.YMax > ViewHalfHeight)
            {
                collisions.Add($"{lit.Name} / the edge of the view ({reach.XMin:0.00}, {reach.YMin:0.00}) to ({reach.XMax:0.00}, {reach.YMax:0.00})");
            }

            foreach (var (name, box) in keepOut ?? new Dictionary<string, Rect>())
            {
                if (Touch(reach, box))
                {
                    collisions.Add($"{lit.Name} / {name}");
                }
            }

            foreach (var other in words)
            {
                if (!ReferenceEquals(other, lit) && Ink(other) is { } ink && Touch(reach, ink))
                {
                    collisions.Add($"{lit.Name} / {other.Name}");
                }
            }
        }

        return collisions;
    }

    /// <summary>The world box around a word's letters as it is drawn now; null for a word without ink.</summary>
    public static Rect? Ink(SceneObject word)
    {
        var text = word.GetComponent<WordText>()!;
        if (text.Font is not { } font || font.MeasureInk(text.Text, text.FontSize) is not { } ink)
        {
            return null;
        }

        var origin = text.GetLineOrigin(0);
        var matrix = word.Transform.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(origin.X + ink.XMin, origin.Y + ink.YMin, 0), matrix);
        var b = Vector3.Transform(new Vector3(origin.X + ink.XMax, origin.Y + ink.YMax, 0), matrix);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    // The lit word's letters and the marker behind them, as one box in the world.
    private static Rect Marked(SceneObject word)
    {
        var ink = Ink(word)!.Value;
        var box = word.GetComponent<WordText>()!.MarkerRect;
        var matrix = word.Transform.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(box.XMin, box.YMin, 0), matrix);
        var b = Vector3.Transform(new Vector3(box.XMax, box.YMax, 0), matrix);
        float xMin = MathF.Min(ink.XMin, MathF.Min(a.X, b.X)), xMax = MathF.Max(ink.XMax, MathF.Max(a.X, b.X));
        float yMin = MathF.Min(ink.YMin, MathF.Min(a.Y, b.Y)), yMax = MathF.Max(ink.YMax, MathF.Max(a.Y, b.Y));
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    // Boxes that overlap or share an edge touch.
    private static bool Touch(Rect a, Rect b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;
}
