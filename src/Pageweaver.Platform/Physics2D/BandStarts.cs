using System.Runtime.CompilerServices;

namespace Pageweaver.Platform.Physics2D;

/// <summary>
/// Where each band of a world shape's edge index begins, kept inside the shape itself: a point test then finds its
/// band's edges with one look-up fewer than through an array of its own.
/// </summary>
[InlineArray(MaxBands + 1)]
internal struct BandStarts
{
    /// <summary>The most bands a shape's edges are sorted into.</summary>
    public const int MaxBands = 64;

    private int first;
}
