using System.Numerics;
using Raylib_cs;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// Emits textured quads whose four corners are already placed in window pixels, so any rotation,
/// scale or mirroring of the object is in the corners and the library's matrix stack is never used.
/// </summary>
internal static class QuadDrawer
{
    /// <summary>
    /// Draws the part of a texture between texture coordinates <paramref name="uvTopLeft"/> and
    /// <paramref name="uvBottomRight"/> (v from the top row) onto the quad with the given window corners.
    /// </summary>
    public static void Draw(uint textureId, Vector2 uvTopLeft, Vector2 uvBottomRight, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Color colour)
    {
        float u0 = uvTopLeft.X;
        float v0 = uvTopLeft.Y;
        float u1 = uvBottomRight.X;
        float v1 = uvBottomRight.Y;

        // Each quad fits in the batch or flushes it first, so a long page never overruns the buffer.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
