using System.Numerics;

namespace Pageweaver.Platform.Rendering;

/// <summary>What the main camera shows: the world point at the centre of the view, half the view's height in world units, and the clear colour.</summary>
public readonly record struct DrawView(bool HasCamera, Vector2 Center, float HalfHeight, Color Background);
