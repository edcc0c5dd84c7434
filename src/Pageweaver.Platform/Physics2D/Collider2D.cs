using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Physics2D;

/// <summary>
/// A 2D shape of a scene object that picking, ray casts and trigger contacts see while it is enabled
/// and active. Its shape follows the object's transform in world x and y; the depth axis is ignored.
/// </summary>
public abstract class Collider2D : Component
{
    private static int lastId;

    // The world shape is rebuilt only when the transform or the local shape changed since it was last built: a tap
    // among many colliders otherwise transforms every corner of every collider again. The transform's version says
    // whether it moved; the transform itself is kept because an object's transform can be replaced by a new one.
    [NotCopied]
    private Transform? shapeTransform;

    [NotCopied]
    private int shapeVersion;

    [NotCopied]
    private bool shapeBuilt;

    private Vector2 offset;

    /// <summary>Makes a collider with a process-wide number, used to order contact pairs.</summary>
    private protected Collider2D() => Id = Interlocked.Increment(ref lastId);

    /// <summary>True for a trigger: it reports overlaps and touches and pushes nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's offset from the object's origin, in local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            LocalShapeChanged();
        }
    }

    /// <summary>The body on this object or the nearest parent, or null.</summary>
    public Rigidbody2D? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>The world-space box around the shape.</summary>
    public Rect Bounds
    {
        get
        {
            RefreshShape();
            return Shape.IsEmpty ? default : new Rect(Shape.Min.X, Shape.Min.Y, Shape.Max.X - Shape.Min.X, Shape.Max.Y - Shape.Min.Y);
        }
    }

    [field: NotCopied]
    internal int Id { get; }

    [field: NotCopied]
    internal WorldShape Shape { get; } = new();

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        RefreshShape();
        return Shape.Contains(worldPoint);
    }

    /// <summary>Recomputes the world shape from the transform as it is now.</summary>
    internal void RefreshShape()
    {
        // The transform kept from the last build is still the object's own unless it was replaced (and so destroyed);
        // asking it alone saves a look at the scene object for every collider of a pick.
        if (shapeBuilt && shapeTransform is { IsDestroyed: false } kept && kept.Version == shapeVersion)
        {
            return;
        }

        var transform = Transform;
        int version = transform.Version;
        Shape.Clear();
        WriteLocalPaths(Shape, transform.LocalToWorldMatrix);
        shapeTransform = transform;
        shapeVersion = version;
        shapeBuilt = true;
    }

    /// <summary>Marks the world shape for a rebuild; every change of the local shape calls it.</summary>
    private protected void LocalShapeChanged() => shapeBuilt = false;

    /// <summary>Writes the shape's paths, taken through <paramref name="localToWorld"/>, into <paramref name="shape"/>.</summary>
    internal abstract void WriteLocalPaths(WorldShape shape, Matrix4x4 localToWorld);

    /// <inheritdoc />
    protected override void OnEnable() => World.Physics.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Physics.Unregister(this);
}
