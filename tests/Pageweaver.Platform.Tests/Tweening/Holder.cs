using System.Numerics;

namespace Pageweaver.Platform.Tests.Tweening;

/// <summary>A plain object (not an engine object) with one value of each kind a custom tween can drive.</summary>
public sealed class Holder
{
    public float Number { get; set; }

    public Vector2 Pair { get; set; }

    public Vector3 Triple { get; set; }

    public Vector4 Quad { get; set; }
}
