using System.Numerics;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// composed through the parent chain; converting back divides per axis, so a zero scale on z
/// (every page graphic has one) never makes the conversion singular.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Quaternion localRotation = Quaternion.Identity;

    // The world matrix is kept until this transform or an ancestor changes. Reading a child's matrix reads its
    // parent's first, so a clean transform always has a clean parent: a change that finds a transform already dirty
    // knows everything below it is dirty too and stops there, and a page's hundred words cost one walk per change.
    private Matrix4x4 localToWorld;
    private bool worldClean;
    private int version;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetPlacement(ref localPosition, value);
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (localRotation != normalized)
            {
                localRotation = normalized;
                PlacementChanged();
            }
        }
    }

    /// <summary>Scale relative to the parent; z is 0 for page graphics.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set => SetPlacement(ref localScale, value);
    }

    /// <summary>
    /// A change number: after a change of this transform's local position, rotation, scale or parent (or, for a
    /// rectangle, its layout), or a change that moves an ancestor, it differs from every earlier reading. Two equal
    /// readings mean the world matrix has not changed between them, so a cache of anything placed by the transform
    /// costs one comparison to check.
    /// </summary>
    public int Version
    {
        get
        {
            if (!worldClean)
            {
                RebuildWorldMatrix();
            }

            return version;
        }
    }

    /// <summary>The local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromRotation(LocalRotation);
        set => LocalRotation = EulerAngles.ToRotation(value);
    }

    /// <summary>The parent's transform, or null for a root object.</summary>
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => Parent is { } parent ? parent.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } parent ? parent.InverseTransformPoint(value) : value;
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get => Parent is { } parent ? parent.Rotation * LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * value : value;
    }

    /// <summary>The world rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAnglesDegrees
    {
        get => EulerAngles.FromRotation(Rotation);
        set => Rotation = EulerAngles.ToRotation(value);
    }

    /// <summary>The scale in world space, ignoring any skew a rotated parent adds.</summary>
    public Vector3 LossyScale => Parent is { } parent ? parent.LossyScale * LocalScale : LocalScale;

    /// <summary>Converts a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var inParent = Vector3.Transform(LocalScale * local, LocalRotation) + LocalPosition;
        return Parent is { } parent ? parent.TransformPoint(inParent) : inParent;
    }

    /// <summary>Converts a point from world space to this transform's local space; an axis of zero scale maps to 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        var unrotated = Vector3.Transform(inParent - LocalPosition, Quaternion.Inverse(LocalRotation));
        return new Vector3(SafeDivide(unrotated.X, LocalScale.X), SafeDivide(unrotated.Y, LocalScale.Y), SafeDivide(unrotated.Z, LocalScale.Z));
    }

    /// <summary>The matrix taking local points to world points (row-vector convention of System.Numerics); kept until the transform or an ancestor changes.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (!worldClean)
            {
                RebuildWorldMatrix();
            }

            return localToWorld;
        }
    }

    /// <summary>Copies position, rotation and scale from another transform's local values.</summary>
    internal virtual void CopyLocalFrom(Transform other)
    {
        LocalPosition = other.LocalPosition;
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
    }

    /// <summary>
    /// Records a change of this transform's placement, its parent or an ancestor's placement. Only a clean transform's
    /// number has been read since it last rose (reading it cleans the transform), so a dirty one needs no new number,
    /// and has nothing clean below it.
    /// </summary>
    internal void PlacementChanged()
    {
        if (!worldClean)
        {
            return;
        }

        worldClean = false;
        version++;
        MarkChildrenMoved();
    }

    /// <summary>Marks the transforms of every object below this one as moved.</summary>
    internal void MarkChildrenMoved()
    {
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Transform.PlacementChanged();
        }
    }

    // Setting the value a transform already has is no change: a canvas placed again every frame moves nothing.
    private void SetPlacement(ref Vector3 field, Vector3 value)
    {
        if (field != value)
        {
            field = value;
            PlacementChanged();
        }
    }

    private void RebuildWorldMatrix()
    {
        var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
        localToWorld = Parent is { } parent ? local * parent.LocalToWorldMatrix : local;
        worldClean = true;
    }

    private static float SafeDivide(float value, float scale) => scale == 0f ? 0f : value / scale;
}
