using System.Numerics;
using System.Runtime.InteropServices;

namespace Pageweaver.Platform.Physics2D;

/// <summary>
/// A collider's shape in world space (x and y only): closed paths whose inside follows the even-odd
/// rule, so a path inside another is a hole. Its lists are reused from query to query. The first point
/// test after the paths are written sorts the edges into bands of height, so each point test looks only
/// at the edges whose height range can hold the point.
/// </summary>
internal sealed class WorldShape
{
    // How near an edge a point counts as on it.
    private const float OnEdge = 1e-6f;

    private readonly List<Vector2> points = [];
    private readonly List<int> pathStarts = [];

    // The bounds come before the band starts, so a point test finds them on the object's first cache line with the
    // band count and scale (the runtime lays out value-type fields in the order they are declared).
    private Vector2 min;
    private Vector2 max;

    // Band k holds bandEdges[bandStarts[k]..bandStarts[k + 1]]: every edge whose height range meets the band, in the
    // order of the paths. The edge array grows to the largest shape seen and is reused.
    private ShapeEdge[] bandEdges = [];
    private BandStarts bandStarts;
    private int bandCount;
    private float bandScale;

    // The index is built by the first point test, not with the shape: the trigger-contact pass rebuilds moving shapes
    // every frame and tests their edges against each other, and a shape that is never picked should not pay for it.
    private bool edgesIndexed;

    public Vector2 Min => min;

    public Vector2 Max => max;

    public bool IsEmpty => points.Count == 0;

    public void Clear()
    {
        points.Clear();
        pathStarts.Clear();
        edgesIndexed = false;
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
    }

    public void BeginPath() => pathStarts.Add(points.Count);

    public void Add(Vector2 point)
    {
        points.Add(point);
        min = Vector2.Min(min, point);
        max = Vector2.Max(max, point);
    }

    public bool BoundsOverlap(WorldShape other) =>
        !IsEmpty && !other.IsEmpty && Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    /// <summary>True when the point lies inside by the even-odd rule, or on an edge.</summary>
    public bool Contains(Vector2 p)
    {
        if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y)
        {
            return false;
        }

        if (!edgesIndexed)
        {
            IndexEdges();
        }

        if (bandCount == 0)
        {
            return false;
        }

        // Only the edges of the point's band can hold it or cross the ray to its right; the crossings are counted
        // over every path together, so a path inside another makes a hole.
        int band = BandOf(p.Y);
        bool inside = false;
        int from = bandStarts[band];
        var edges = bandEdges.AsSpan(from, bandStarts[band + 1] - from);
        foreach (ref readonly var edge in edges)
        {
            if (p.Y < edge.Low || p.Y > edge.High)
            {
                continue;
            }

            var a = edge.A;
            var b = edge.B;
            if (edge.Left <= p.X && p.X <= edge.Right && DistanceToSegmentSquared(p, a, b) < OnEdge * OnEdge)
            {
                return true;
            }

            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    // Sorts the edges into bands of height.
    private void IndexEdges()
    {
        edgesIndexed = true;
        int edgeCount = points.Count;
        if (edgeCount == 0)
        {
            bandCount = 0;
            return;
        }

        // A band for every two edges leaves two to four edges in a band of an outline of a few dozen corners, and keeps
        // the index small enough that a pick among a thousand shapes stays in the processor's cache (a band an edge
        // measured slower there); a long outline is held to the most bands, so an edge that spans the whole height is
        // not stored hundreds of times.
        bandCount = Math.Clamp(edgeCount / 2, 1, BandStarts.MaxBands);
        bandScale = bandCount / (Max.Y - Min.Y);
        if (!float.IsFinite(bandScale) || bandScale <= 0f)
        {
            // A flat shape, or one of endless or undefined height: one band holds every edge.
            bandCount = 1;
            bandScale = 0f;
        }

        var starts = ((Span<int>)bandStarts)[..(bandCount + 1)];
        starts.Clear();
        var corners = CollectionsMarshal.AsSpan(points);

        // First count each band's edges (into the slot after the band), then turn the counts into starts.
        for (int path = 0; path < pathStarts.Count; path++)
        {
            GetPathRange(path, out int start, out int end);
            for (int i = start, j = end - 1; i < end; j = i++)
            {
                EdgeBands(new ShapeEdge(corners[i], corners[j], OnEdge), out int first, out int last);
                for (int band = first; band <= last; band++)
                {
                    starts[band + 1]++;
                }
            }
        }

        for (int band = 0; band < bandCount; band++)
        {
            starts[band + 1] += starts[band];
        }

        if (bandEdges.Length < starts[bandCount])
        {
            bandEdges = new ShapeEdge[starts[bandCount]];
        }

        // Fill each band from its start; the starts move up as they fill and are moved back afterwards.
        for (int path = 0; path < pathStarts.Count; path++)
        {
            GetPathRange(path, out int start, out int end);
            for (int i = start, j = end - 1; i < end; j = i++)
            {
                var edge = new ShapeEdge(corners[i], corners[j], OnEdge);
                EdgeBands(edge, out int first, out int last);
                for (int band = first; band <= last; band++)
                {
                    bandEdges[starts[band]++] = edge;
                }
            }
        }

        for (int band = bandCount; band > 0; band--)
        {
            starts[band] = starts[band - 1];
        }

        starts[0] = 0;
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

    // The band of a height, rising with it (an undefined height falls in the first band): a point between an edge's
    // lowest and highest heights therefore falls in a band from the one of the lowest to the one of the highest.
    private int BandOf(float y)
    {
        float scaled = (y - Min.Y) * bandScale;
        if (!(scaled > 0f))
        {
            return 0;
        }

        return scaled >= bandCount ? bandCount - 1 : (int)scaled;
    }

    // An edge with an undefined end is compared with every height, as the test of each edge does, so it goes in every band.
    private void EdgeBands(in ShapeEdge edge, out int first, out int last)
    {
        first = float.IsNaN(edge.Low) ? 0 : BandOf(edge.Low);
        last = float.IsNaN(edge.High) ? bandCount - 1 : BandOf(edge.High);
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
