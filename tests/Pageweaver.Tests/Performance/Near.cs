using System.Numerics;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Tests.Performance;

/// <summary>Comparisons with the tolerance that sums of float frame steps need.</summary>
public static class Near
{
    public const float Tolerance = 1e-3f;

    public static void Equal(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, was {actual}");

    public static void Equal(Color expected, Color actual) =>
        Assert.True(
            Vector4.Distance(new Vector4(expected.R, expected.G, expected.B, expected.A), new Vector4(actual.R, actual.G, actual.B, actual.A)) < Tolerance,
            $"expected {expected}, was {actual}");

    /// <summary>Two rotations are the same orientation (q and -q included).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 1f - 1e-5f, $"expected {expected}, was {actual}");
    }
}
