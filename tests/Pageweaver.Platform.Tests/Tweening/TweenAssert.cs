using System.Numerics;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

/// <summary>Comparisons with the tolerance that sums of float frame steps need.</summary>
public static class TweenAssert
{
    public const float Tolerance = 1e-3f;

    public static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, was {actual}");
    }

    public static void Near(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < Tolerance, $"expected {expected}, was {actual}");
    }

    public static void Near(float expected, float actual)
    {
        Assert.True(MathF.Abs(expected - actual) < Tolerance, $"expected {expected}, was {actual}");
    }

    /// <summary>Two rotations are the same orientation (q and -q included).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 1f - 1e-5f, $"expected {expected}, was {actual}");
    }
}
