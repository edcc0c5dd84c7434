/*
 * Compares the polygon collider's point test with a slow but simple reference, EveryEdge, which
 * visits each edge of each path. Collider builds the shape under test, and WorldPaths gives its
 * corners in world space so that the reference can judge moved, turned and scaled shapes. Fixed
 * points and a regular grid cover corners, level edges, a notch and a hole, and seeded random
 * stars cover irregular outlines. A flat outline is checked against written answers alone.
 */
using System.Numerics;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Platform.Tests.Physics2D;

/// <summary>The point test of polygon colliders against a plain test of every edge, on outlines with holes, concave corners and horizontal edges.</summary>
public class PolygonPointTests
{
    // A "U" of width 6 and height 4 whose notch is x 2..4 above y 1, with a square hole in its left arm (wound the other way).
    private static readonly Vector2[][] Notched =
    [
        [new(0, 0), new(6, 0), new(6, 4), new(4, 4), new(4, 1), new(2, 1), new(2, 4), new(0, 4)],
        [new(0.5f, 2), new(0.5f, 3), new(1.5f, 3), new(1.5f, 2)],
    ];

    /// <summary>
    /// The even-odd rule over every edge of every path, in double precision: a point within a millionth of a unit of an
    /// edge is inside, otherwise it is inside when a ray to its right crosses the edges an odd number of times.
    /// </summary>
    private static bool EveryEdge(IEnumerable<Vector2[]> paths, Vector2 p)
    {
        bool inside = false;
        foreach (var path in paths)
        {
            for (int i = 0; i < path.Length; i++)
            {
                var a = path[i];
                // The remainder joins the last corner back to the first, so paths are stored
                // without a repeated closing point.
                var b = path[(i + 1) % path.Length];
                // Edges are checked before crossings are counted, because the parity of a point
                // lying on an edge depends on which side the edge is. A touch settles the answer
                // whatever the count so far.
                if (DistanceToSegment(p, a, b) < 1e-6)
                {
                    return true;
                }

                // An edge counts only if one end is above the point's level and the other is at or
                // below it. This skips level edges, so the division below never has a zero
                // divisor, and counts a corner passed through once. For (0.25, 1) in the notched
                // shape, the edges at x 6, 4 and 2 flip the state and the one at x 0 does not:
                // three flips, inside.
                if ((a.Y > p.Y) != (b.Y > p.Y))
                {
                    double crossing = a.X + ((double)(p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                    if (p.X < crossing)
                    {
                        inside = !inside;
                    }
                }
            }
        }

        return inside;
    }

    private static double DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        double abX = b.X - a.X;
        double abY = b.Y - a.Y;
        double lengthSquared = (abX * abX) + (abY * abY);
        // Projects the point onto the edge's line and clamps the result to the edge's ends. From
        // (2.5, 1) to the edge (0, 1) to (2, 1), t is 1.25, clamped to 1, which gives 0.5. An edge
        // of zero length takes t = 0 and measures to its single point.
        double t = lengthSquared == 0 ? 0 : Math.Clamp((((double)p.X - a.X) * abX + (((double)p.Y - a.Y) * abY)) / lengthSquared, 0, 1);
        double dx = p.X - (a.X + (t * abX));
        double dy = p.Y - (a.Y + (t * abY));
        return Math.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>
    /// The object's transform is left as created, so tests that do not move it can use the same
    /// coordinates for the paths and the points.
    /// </summary>
    private static PolygonCollider2D Collider(IEnumerable<Vector2[]> paths)
    {
        var collider = new SceneObject("shape").AddComponent<PolygonCollider2D>();
        collider.SetPaths(paths);
        collider.IsTrigger = true;
        return collider;
    }

    // The paths as the collider places them in the world.
    private static List<Vector2[]> WorldPaths(PolygonCollider2D collider)
    {
        // The offset is added before the matrix is applied, so it is turned and scaled along with
        // the outline.
        var m = collider.Transform.LocalToWorldMatrix;
        return collider.Paths
            .Select(path => path.Select(c => Vector3.Transform(new Vector3(c + collider.Offset, 0), m)).Select(w => new Vector2(w.X, w.Y)).ToArray())
            .ToList();
    }

    /// <summary>
    /// Points on a border count as inside, including the hole's border. The pair at y 0.999 and
    /// 1.001 lies just either side of the notch's floor, and (3, 4) is level with the tops of both
    /// arms but between them.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, true)]
    [InlineData(3f, 2f, false)]
    [InlineData(3f, 1f, true)]
    [InlineData(3f, 0f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(6f, 4f, true)]
    [InlineData(4f, 4f, true)]
    [InlineData(2f, 1f, true)]
    [InlineData(5f, 4f, true)]
    [InlineData(3f, 4f, false)]
    [InlineData(1f, 4f, true)]
    [InlineData(5f, 1f, true)]
    [InlineData(0.25f, 1f, true)]
    [InlineData(3f, 0.999f, true)]
    [InlineData(3f, 1.001f, false)]
    [InlineData(1f, 2f, true)]
    [InlineData(1f, 2.5f, false)]
    [InlineData(0.25f, 2.5f, true)]
    [InlineData(0.5f, 3f, true)]
    [InlineData(6f, 2f, true)]
    [InlineData(4f, 2.5f, true)]
    [InlineData(2f, 2.5f, true)]
    [InlineData(4.5f, 4f, true)]
    [InlineData(1.75f, 3f, true)]
    [InlineData(1.25f, 3f, true)]
    [InlineData(5.5f, 3.999f, true)]
    public void Points_on_corners_horizontal_edges_and_in_the_notch_and_hole(float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        var collider = Collider(Notched);
        var p = new Vector2(x, y);

        // The reference is held to the written answer first, so that the other tests can rely on
        // it.
        Assert.Equal(inside, EveryEdge(Notched, p));
        Assert.Equal(inside, collider.OverlapPoint(p));
        Assert.Equal(inside, host.World.Physics.RaycastAll(p, Vector2.Zero).Length == 1);
    }

    [Fact]
    public void Every_point_of_a_quarter_unit_grid_agrees_with_the_test_of_every_edge()
    {
        using var host = new HeadlessHost();
        var collider = Collider(Notched);

        // Quarters are exact in floating point, so the grid lands exactly on the shape's corners
        // and edges. It runs half a unit past the shape on each side, 21 rows of 29 points.
        for (float y = -0.5f; y <= 4.5f; y += 0.25f)
        {
            for (float x = -0.5f; x <= 6.5f; x += 0.25f)
            {
                var p = new Vector2(x, y);
                Assert.True(EveryEdge(Notched, p) == collider.OverlapPoint(p), $"({x}, {y})");
            }
        }
    }

    [Fact]
    public void A_flat_outline_is_hit_only_on_its_line()
    {
        using var host = new HeadlessHost();
        // All three corners lie at y 1, so the outline has no area. Its line from x 0 to 2 is hit,
        // ends included, while 0.1 above it or 0.5 beyond its end is a miss.
        var collider = Collider([[new(0, 1), new(2, 1), new(1, 1)]]);

        Assert.True(collider.OverlapPoint(new Vector2(1.5f, 1)));
        Assert.True(collider.OverlapPoint(new Vector2(0, 1)));
        Assert.False(collider.OverlapPoint(new Vector2(1.5f, 1.1f)));
        Assert.False(collider.OverlapPoint(new Vector2(2.5f, 1)));
    }

    /// <summary>
    /// The values are the random seed, the turn in degrees, the two scales and the shift. The rows
    /// include uneven scales and a negative x scale, which mirrors the shape and reverses the
    /// winding of its paths.
    /// </summary>
    public static TheoryData<int, float, float, float, float> Placements() => new()
    {
        { 0, 0f, 1f, 1f, 0f },
        { 1, 30f, 2f, 2f, 0f },
        { 2, 90f, 1f, 1f, 1.5f },
        { 3, 135f, 3f, 0.5f, -2f },
        { 4, 200f, -1.5f, 1.5f, 4f },
        { 5, 271f, 0.25f, 4f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rotated_and_scaled_concave_outline_with_a_hole_agrees_with_the_test_of_every_edge(int seed, float degrees, float scaleX, float scaleY, float shift)
    {
        using var host = new HeadlessHost();
        // A fixed seed for each row lets a failing shape and its points be produced again.
        var random = new Random(seed);

        // A star of 3 to 200 corners of random radius (so concave, with runs of nearly level edges), with a star hole.
        int corners = random.Next(3, 201);
        var outline = Enumerable.Range(0, corners)
            .Select(i => (Angle: i * MathF.Tau / corners, Radius: 0.6f + (float)random.NextDouble()))
            .Select(c => new Vector2(MathF.Cos(c.Angle) * c.Radius, MathF.Sin(c.Angle) * c.Radius))
            .ToArray();
        // The negative angle winds the hole clockwise, against the outline. Its radii stay below
        // 0.4, while the outline's corners start at 0.6.
        var hole = Enumerable.Range(0, 7)
            .Select(i => (Angle: -i * MathF.Tau / 7, Radius: 0.1f + (0.3f * (float)random.NextDouble())))
            .Select(c => new Vector2(MathF.Cos(c.Angle) * c.Radius, MathF.Sin(c.Angle) * c.Radius))
            .ToArray();
        var collider = Collider([outline, hole]);
        collider.Offset = new Vector2(0.1f, -0.2f);
        collider.Transform.Position = new Vector3(shift, -shift, 0);
        collider.Transform.EulerAnglesDegrees = new Vector3(0, 0, degrees);
        collider.Transform.LocalScale = new Vector3(scaleX, scaleY, 0);
        // The world corners and the bounds must be read after the offset, position, turn and scale
        // are set, or they would describe another placement.
        var world = WorldPaths(collider);
        var bounds = collider.Bounds;

        int inside = 0;
        int outside = 0;
        // The corners themselves are tried first, then 3000 points spread over the bounds. The
        // sequence is lazy and draws its random numbers as the loop runs, so going through it a
        // second time would give different points.
        var points = world.SelectMany(path => path)
            .Concat(Enumerable.Range(0, 3000).Select(_ => new Vector2(
                bounds.XMin + ((float)random.NextDouble() * bounds.Width),
                bounds.YMin + ((float)random.NextDouble() * bounds.Height))));
        foreach (var p in points)
        {
            bool expected = EveryEdge(world, p);
            Assert.True(expected == collider.OverlapPoint(p), $"({p.X}, {p.Y}) with {corners} corners");
            inside += expected ? 1 : 0;
            outside += expected ? 0 : 1;
        }

        // Guards against a lopsided sample, in which a test that gave the same answer for nearly
        // all points could pass.
        Assert.True(inside > 300 && outside > 300, $"{inside} points inside and {outside} outside");
    }
}
