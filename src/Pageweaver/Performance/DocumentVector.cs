using System.Numerics;

namespace Pageweaver.Performance;

/// <summary>
/// A vector as story documents write it, an object with the keys "x", "y" and "z", so the record
/// reader can fill it; it converts to and from <see cref="Vector3"/> wherever one is expected.
/// </summary>
[Serializable]
public struct DocumentVector
{
    /// <summary>The x component.</summary>
    public float x;

    /// <summary>The y component.</summary>
    public float y;

    /// <summary>The z component.</summary>
    public float z;

    /// <summary>Makes a vector of three components.</summary>
    public DocumentVector(float i_x, float i_y, float i_z)
    {
        x = i_x;
        y = i_y;
        z = i_z;
    }

    /// <summary>The same vector as the engine's vector type.</summary>
    public static implicit operator Vector3(DocumentVector i_vector) => new(i_vector.x, i_vector.y, i_vector.z);

    /// <summary>The engine's vector as a document vector.</summary>
    public static implicit operator DocumentVector(Vector3 i_vector) => new(i_vector.X, i_vector.Y, i_vector.Z);

    /// <inheritdoc />
    public override readonly string ToString() => ((Vector3)this).ToString();
}
