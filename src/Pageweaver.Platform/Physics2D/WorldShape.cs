using System.Numerics;
using System.Runtime.InteropServices;

namespace Pageweaver.Platform.Physics2D;

/// <summary>
/// A collider's shape in world space (x and y only): closed paths whose inside follows the even-odd
/// rule, so a path inside another is a hole. Its lists are reused from query to query.
/// </summary>
internal sealed class WorldShape
{
    // How near an edge a point counts as on it.
    private const float OnEdge = 1e-6f;

    private readonly List<Vector2> points = [];
    private readonly List<int> pathStarts = [];

    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    public bool IsEmpty => points.Count == 0;

    public void Clear()
    {
        points.Clear();
        pathStarts.Clear();
        Min = new Vector2(float.PositiveInfinity);
        Max = new Vector2(float.NegativeInfinity);
    }

    public void BeginPath() => pathStarts.Add(points.Count);

    public void Add(Vector2 point)
    {
        points.Add(point);
        Min = Vector2.Min(Min, point);
        Max = Vector2.Max(Max, point);
    }

    public bool BoundsOverlap(WorldShape other) =>
        !IsEmpty && !other.IsEmpty && Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    /// <summary>True when the point lies inside by the even-odd rule, or on an edge.</summary>
    public bool Contains(Vector2 p)
    {
        if (IsEmpty || p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y)
        {
            return false;
        }

        bool inside = false;
        var corners = CollectionsMarshal.AsSpan(points);
        for (int path = 0; path < pathStarts.Count; path++)
        {
            GetPathRange(path, out int start, out int end);
            for (int i = start, j = end - 1; i < end; j = i++)
            {
                var a = corners[i];
                var b = corners[j];

                // An edge whose height range (grown by the on-edge distance) misses the point can neither hold it nor
                // cross the ray to its right; most edges of an outline end here, after two comparisons.
                if (p.Y < MathF.Min(a.Y, b.Y) - OnEdge || p.Y > MathF.Max(a.Y, b.Y) + OnEdge)
                {
                    continue;
                }

                if (MathF.Min(a.X, b.X) - OnEdge <= p.X && p.X <= MathF.Max(a.X, b.X) + OnEdge && DistanceToSegmentSquared(p, a, b) < OnEdge * OnEdge)
                {
                    return true;
                }

                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    /// <summary>True when the two shapes share any point: an edge crosses, or one holds a corner of the other.</summary>
    public bool Overlaps(WorldShape other)
    {
        if (!BoundsOverlap(other))
        {
            return false;
        }

        for (int pa = 0; pa < pathStarts.Count; pa++)
        {
            GetPathRange(pa, out int sa, out int ea);
            for (int i = sa, j = ea - 1; i < ea; j = i++)
            {
                for (int pb = 0; pb < other.pathStarts.Count; pb++)
                {
                    other.GetPathRange(pb, out int sb, out int eb);
                    for (int k = sb, l = eb - 1; k < eb; l = k++)
                    {
                        if (SegmentsIntersect(points[j], points[i], other.points[l], other.points[k]))
                        {
                            return true;
                        }
                    }
                }
            }
        }

        return Contains(other.points[0]) || other.Contains(points[0]);
    }

    /// <summary>The distance along a unit direction at which a ray first meets the shape (0 when it starts inside); false when it misses.</summary>
    public bool TryRayEntry(Vector2 origin, Vector2 direction, float maxDistance, out float distance)
    {
        distance = 0;
        if (Contains(origin))
        {
            return true;
        }

        float best = float.PositiveInfinity;
        for (int path = 0; path < pathStarts.Count; path++)
        {
            GetPathRange(path, out int start, out int end);
            for (int i = start, j = end - 1; i < end; j = i++)
            {
                if (TryRaySegment(origin, direction, points[j], points[i], out float t) && t < best)
                {
                    best = t;
                }
            }
        }

        distance = best;
        return !float.IsPositiveInfinity(best) && best <= maxDistance;
    }

    private void GetPathRange(int path, out int start, out int end)
    {
        start = pathStarts[path];
        end = path + 1 < pathStarts.Count ? pathStarts[path + 1] : points.Count;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static bool TryRaySegment(Vector2 origin, Vector2 direction, Vector2 a, Vector2 b, out float t)
    {
        t = 0;
        var edge = b - a;
        float denominator = Cross(direction, edge);
        if (MathF.Abs(denominator) < 1e-12f)
        {
            return false;
        }

        var toA = a - origin;
        t = Cross(toA, edge) / denominator;
        float s = Cross(toA, direction) / denominator;
        return t >= 0 && s >= 0 && s <= 1;
    }

    private static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q2 - q1, p1 - q1);
        float d2 = Cross(q2 - q1, p2 - q1);
        float d3 = Cross(p2 - p1, q1 - p1);
        float d4 = Cross(p2 - p1, q2 - p1);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2))
            || (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    private static float DistanceToSegmentSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t));
    }
}
