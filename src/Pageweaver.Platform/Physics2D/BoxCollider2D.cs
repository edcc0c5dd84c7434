using System.Numerics;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Platform.Physics2D;

/// <summary>A rectangle collider of <see cref="Size"/> around <see cref="Collider2D.Offset"/>; when first woken without a size it takes its sprite's bounds.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    private bool sizeSet;

    /// <summary>The width and height in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            sizeSet = true;
            LocalShapeChanged();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (!sizeSet && GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
        {
            var bounds = sprite.LocalBounds;
            size = bounds.Size;
            Offset = bounds.Center;
            LocalShapeChanged();
        }
    }

    /// <inheritdoc />
    internal override void WriteLocalPaths(WorldShape shape, Matrix4x4 localToWorld)
    {
        var half = size / 2f;
        shape.BeginPath();
        shape.Add(Geometry2D.ToWorld(Offset + new Vector2(-half.X, -half.Y), localToWorld));
        shape.Add(Geometry2D.ToWorld(Offset + new Vector2(half.X, -half.Y), localToWorld));
        shape.Add(Geometry2D.ToWorld(Offset + new Vector2(half.X, half.Y), localToWorld));
        shape.Add(Geometry2D.ToWorld(Offset + new Vector2(-half.X, half.Y), localToWorld));
    }
}
