using System.Numerics;

namespace Pageweaver.Platform.Rendering;

/// <summary>Small 2D helpers shared by drawing and picking.</summary>
internal static class Geometry2D
{
    /// <summary>A local point in world x and y through a local-to-world matrix.</summary>
    public static Vector2 ToWorld(Vector2 local, Matrix4x4 localToWorld)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), localToWorld);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>True when the point lies in the quad a-b-c-d (either winding) or on its edge.</summary>
    public static bool QuadContains(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float c1 = Cross(b - a, p - a);
        float c2 = Cross(c - b, p - b);
        float c3 = Cross(d - c, p - c);
        float c4 = Cross(a - d, p - d);
        bool anyNegative = c1 < 0 || c2 < 0 || c3 < 0 || c4 < 0;
        bool anyPositive = c1 > 0 || c2 > 0 || c3 > 0 || c4 > 0;
        return !(anyNegative && anyPositive) && (anyNegative || anyPositive);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
