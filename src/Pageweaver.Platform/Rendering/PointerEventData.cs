using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>A pointer event of the user interface: where the pointer is, and the element it went down on.</summary>
/// <param name="ScreenPosition">The pointer in screen pixels, origin bottom left.</param>
/// <param name="Target">The top-most raycast-target element under the pointer, or null.</param>
/// <param name="PressTarget">The element the pointer went down on, or null.</param>
public sealed record PointerEventData(Vector2 ScreenPosition, SceneObject? Target, SceneObject? PressTarget);
