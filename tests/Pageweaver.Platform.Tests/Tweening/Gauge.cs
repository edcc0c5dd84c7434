using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Tweening;

/// <summary>A component with a float and a colour-like value, standing in for the engine's coloured components.</summary>
public sealed class Gauge : Component
{
    public float Level { get; set; }

    public Vector4 Tint { get; set; }
}
