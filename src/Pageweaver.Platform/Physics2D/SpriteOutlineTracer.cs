using System.Numerics;
using Pageweaver.Platform.Assets;

namespace Pageweaver.Platform.Physics2D;

/// <summary>
/// Traces the outline of a sprite's visible pixels: every edge between a visible and an invisible
/// pixel is chained into closed paths (outer outlines counter-clockwise, holes clockwise), which are
/// then simplified until all of them together have at most <see cref="MaxPoints"/> corners.
/// </summary>
internal static class SpriteOutlineTracer
{
    /// <summary>Pixels whose alpha is above this count as visible; fainter halos do not take touches.</summary>
    public const byte AlphaThreshold = 12;

    /// <summary>The most corners all paths of one sprite keep together.</summary>
    public const int MaxPoints = 64;

    private static readonly (int X, int Y)[] Steps = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    /// <summary>The sprite's outline in its local units, relative to its pivot.</summary>
    public static IReadOnlyList<Vector2[]> Trace(Sprite sprite)
    {
        int width = (int)sprite.Rect.Width;
        int height = (int)sprite.Rect.Height;
        var mask = new bool[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                mask[(y * width) + x] = sprite.AlphaAt(x, y) > AlphaThreshold;
            }
        }

        var pivot = new Vector2(sprite.Pivot.X * width, sprite.Pivot.Y * height);
        return TraceMask(mask, width, height)
            .Select(path => path.Select(p => (p - pivot) / sprite.PixelsPerUnit).ToArray())
            .ToList();
    }

    /// <summary>The outline of a mask (rows from the bottom) in pixel corners, simplified.</summary>
    public static List<Vector2[]> TraceMask(bool[] mask, int width, int height)
    {
        var loops = ChainEdges(mask, width, height);
        float tolerance = 0.75f;
        List<Vector2[]> simplified;
        while (true)
        {
            simplified = loops
                .Select(loop => Simplify(loop, tolerance))
                .Where(path => path.Length >= 3 && MathF.Abs(SignedArea(path)) >= 2f)
                .OrderByDescending(path => MathF.Abs(SignedArea(path)))
                .ToList();
            if (simplified.Sum(p => p.Length) <= MaxPoints || tolerance > Math.Max(width, height) / 8f)
            {
                break;
            }

            tolerance *= 1.5f;
        }

        // With many specks the budget goes to the largest paths first; the first path is always kept.
        var kept = new List<Vector2[]>();
        int budget = MaxPoints;
        foreach (var path in simplified)
        {
            if (kept.Count == 0 || path.Length <= budget)
            {
                kept.Add(path);
                budget -= path.Length;
            }
        }

        return kept;
    }

    /// <summary>The signed area of a path: positive for counter-clockwise outlines, negative for holes.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> path)
    {
        float sum = 0;
        for (int i = 0; i < path.Count; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % path.Count];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum / 2f;
    }

    private static List<List<Vector2>> ChainEdges(bool[] mask, int width, int height)
    {
        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && mask[(y * width) + x];
        int Key(int x, int y) => (y * (width + 1)) + x;

        // Each edge keeps the visible pixel on its left; a vertex has at most two outgoing edges.
        var starts = new List<(int X, int Y, int Direction)>();
        var outgoing = new Dictionary<int, (int First, int Second)>();
        void Add(int x, int y, int direction)
        {
            int index = starts.Count;
            starts.Add((x, y, direction));
            int key = Key(x, y);
            outgoing[key] = outgoing.TryGetValue(key, out var existing) ? (existing.First, index) : (index, -1);
        }

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (!mask[(y * width) + x])
                {
                    continue;
                }

                if (!Inside(x, y - 1))
                {
                    Add(x, y, 0);
                }

                if (!Inside(x + 1, y))
                {
                    Add(x + 1, y, 1);
                }

                if (!Inside(x, y + 1))
                {
                    Add(x + 1, y + 1, 2);
                }

                if (!Inside(x - 1, y))
                {
                    Add(x, y + 1, 3);
                }
            }
        }

        var used = new bool[starts.Count];
        var loops = new List<List<Vector2>>();
        for (int first = 0; first < starts.Count; first++)
        {
            if (used[first])
            {
                continue;
            }

            var loop = new List<Vector2>();
            int edge = first;
            int previousDirection = -1;
            while (edge >= 0 && !used[edge])
            {
                used[edge] = true;
                var (x, y, direction) = starts[edge];
                if (direction != previousDirection)
                {
                    loop.Add(new Vector2(x, y));
                }

                previousDirection = direction;
                int endX = x + Steps[direction].X;
                int endY = y + Steps[direction].Y;
                edge = NextEdge(outgoing, used, starts, Key(endX, endY), direction);
            }

            if (loop.Count > 1 && starts[first].Direction == previousDirection)
            {
                // The walk ended on the straight run it began with: its first corner is no corner.
                loop.RemoveAt(0);
            }

            loops.Add(loop);
        }

        return loops;
    }

    private static int NextEdge(Dictionary<int, (int First, int Second)> outgoing, bool[] used, List<(int X, int Y, int Direction)> starts, int key, int direction)
    {
        if (!outgoing.TryGetValue(key, out var candidates))
        {
            return -1;
        }

        int a = candidates.First >= 0 && !used[candidates.First] ? candidates.First : -1;
        int b = candidates.Second >= 0 && !used[candidates.Second] ? candidates.Second : -1;
        if (a >= 0 && b >= 0)
        {
            // Where two pixels touch only at a corner, turn left so each keeps its own outline.
            return starts[a].Direction == (direction + 1) % 4 ? a : b;
        }

        return a >= 0 ? a : b;
    }

    private static Vector2[] Simplify(List<Vector2> loop, float tolerance)
    {
        if (loop.Count <= 3)
        {
            return loop.ToArray();
        }

        // Split the closed loop at its first point and the point farthest from it, and simplify both halves.
        int far = 0;
        float farthest = -1;
        for (int i = 1; i < loop.Count; i++)
        {
            float d = Vector2.DistanceSquared(loop[0], loop[i]);
            if (d > farthest)
            {
                farthest = d;
                far = i;
            }
        }

        var keep = new bool[loop.Count];
        keep[0] = true;
        keep[far] = true;
        MarkKept(loop, 0, far, tolerance, keep);
        MarkKept(loop, far, loop.Count, tolerance, keep);
        var result = new List<Vector2>();
        for (int i = 0; i < loop.Count; i++)
        {
            if (keep[i])
            {
                result.Add(loop[i]);
            }
        }

        return result.ToArray();
    }

    private static void MarkKept(List<Vector2> loop, int from, int to, float tolerance, bool[] keep)
    {
        if (to - from < 2)
        {
            return;
        }

        var a = loop[from];
        var b = loop[to % loop.Count];
        int best = -1;
        float bestDistance = tolerance;
        for (int i = from + 1; i < to; i++)
        {
            float d = DistanceToSegment(loop[i], a, b);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        if (best >= 0)
        {
            keep[best] = true;
            MarkKept(loop, from, best, tolerance, keep);
            MarkKept(loop, best, to, tolerance, keep);
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
