namespace Pageweaver.Platform.Physics2D;

/// <summary>Two overlapping colliders, the one with the lower number first, so each pair has one key.</summary>
internal readonly record struct ContactPair(Collider2D A, Collider2D B)
{
    public static ContactPair Of(Collider2D x, Collider2D y) => x.Id < y.Id ? new ContactPair(x, y) : new ContactPair(y, x);
}
