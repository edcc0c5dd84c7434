using System.Numerics;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Platform.Physics2D;

/// <summary>
/// A collider of closed paths in local units (outlines and holes, even-odd). When first woken
/// without paths of its own it traces them from its sprite renderer's sprite, so a touch on the
/// visible picture hits it and a touch on a transparent hole does not.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private List<Vector2[]> paths = [];
    private bool pathsSet;

    /// <summary>The paths in local units.</summary>
    public IReadOnlyList<Vector2[]> Paths => paths;

    /// <summary>Replaces the paths; each needs three points or more.</summary>
    public void SetPaths(IEnumerable<Vector2[]> newPaths)
    {
        paths = newPaths.Where(p => p.Length >= 3).Select(p => (Vector2[])p.Clone()).ToList();
        pathsSet = true;
        LocalShapeChanged();
    }

    /// <summary>Traces the paths again from the sprite renderer's sprite (none without a sprite).</summary>
    public void TraceFromSprite()
    {
        paths = GetComponent<SpriteRenderer>()?.Sprite is { } sprite ? sprite.GetOutline().ToList() : [];
        pathsSet = true;
        LocalShapeChanged();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (!pathsSet)
        {
            TraceFromSprite();
        }
    }

    /// <inheritdoc />
    internal override void WriteLocalPaths(WorldShape shape, Matrix4x4 localToWorld)
    {
        foreach (var path in paths)
        {
            shape.BeginPath();
            foreach (var point in path)
            {
                shape.Add(Geometry2D.ToWorld(point + Offset, localToWorld));
            }
        }
    }
}
