using System.Numerics;

namespace Pageweaver.Platform.Physics2D;

/// <summary>
/// An edge of a world shape, with the ranges of height and width (grown by the on-edge distance) that a point must
/// lie in to touch it; only its height range decides whether it can cross the ray to the point's right.
/// </summary>
internal readonly struct ShapeEdge(Vector2 a, Vector2 b, float onEdge)
{
    /// <summary>The corner the edge's crossing test is measured from.</summary>
    public readonly Vector2 A = a;

    /// <summary>The other corner.</summary>
    public readonly Vector2 B = b;

    /// <summary>The lowest height that can touch or cross the edge.</summary>
    public readonly float Low = MathF.Min(a.Y, b.Y) - onEdge;

    /// <summary>The highest height that can touch or cross the edge.</summary>
    public readonly float High = MathF.Max(a.Y, b.Y) + onEdge;

    /// <summary>The leftmost point that can touch the edge.</summary>
    public readonly float Left = MathF.Min(a.X, b.X) - onEdge;

    /// <summary>The rightmost point that can touch the edge.</summary>
    public readonly float Right = MathF.Max(a.X, b.X) + onEdge;
}
