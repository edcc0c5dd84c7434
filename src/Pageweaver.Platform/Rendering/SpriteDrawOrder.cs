namespace Pageweaver.Platform.Rendering;

/// <summary>The drawing order of world sprites: sorting order, then farther first (larger z: the camera looks along +z), then older first.</summary>
public sealed class SpriteDrawOrder : IComparer<SpriteRenderer>
{
    /// <inheritdoc />
    public int Compare(SpriteRenderer? a, SpriteRenderer? b)
    {
        int byOrder = a!.SortingOrder.CompareTo(b!.SortingOrder);
        if (byOrder != 0)
        {
            return byOrder;
        }

        int byDepth = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
    }
}
