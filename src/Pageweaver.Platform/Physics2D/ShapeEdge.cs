using System.Numerics;

namespace Pageweaver.Platform.Physics2D;

/// <summary>An edge of a world shape, with the height range (grown by the on-edge distance) that a point must lie in to touch or cross it.</summary>
internal readonly struct ShapeEdge(Vector2 a, Vector2 b, float low, float high)
{
    /// <summary>The corner the edge's crossing test is measured from.</summary>
    public readonly Vector2 A = a;

    /// <summary>The other corner.</summary>
    public readonly Vector2 B = b;

    /// <summary>The lowest height that can touch or cross the edge.</summary>
    public readonly float Low = low;

    /// <summary>The highest height that can touch or cross the edge.</summary>
    public readonly float High = high;
}
