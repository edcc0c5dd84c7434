using System.Numerics;
using Raylib_cs;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// Emits textured quads whose corners are already placed in window pixels, so rotation, scale
/// and mirroring come from one 2D transform and never from the library's matrix stack.
/// </summary>
internal static class QuadDrawer
{
    /// <summary>Draws the <paramref name="source"/> pixels of <paramref name="texture"/> onto the quad with corners top-left, bottom-left, bottom-right, top-right.</summary>
    public static void Draw(Texture2D texture, Rectangle source, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Color colour)
    {
        float u0 = source.X / texture.Width;
        float v0 = source.Y / texture.Height;
        float u1 = (source.X + source.Width) / texture.Width;
        float v1 = (source.Y + source.Height) / texture.Height;

        Rlgl.SetTexture(texture.Id);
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

    /// <summary>Draws a local rectangle (x, y, width, height; y down) of a texture through a transform to window pixels.</summary>
    public static void Draw(Texture2D texture, Rectangle source, Rectangle local, Matrix3x2 toWindow, Color colour)
    {
        var topLeft = Vector2.Transform(new Vector2(local.X, local.Y), toWindow);
        var bottomLeft = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toWindow);
        var bottomRight = Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), toWindow);
        var topRight = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toWindow);
        Draw(texture, source, topLeft, bottomLeft, bottomRight, topRight, colour);
    }
}
