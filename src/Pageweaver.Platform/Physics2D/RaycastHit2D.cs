using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Physics2D;

/// <summary>One collider a 2D ray cast met: where, and how far along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, float Distance)
{
    /// <summary>The scene object the hit collider belongs to.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
