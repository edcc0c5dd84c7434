using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// Claims every press that lands on its object's user-interface element (or one under it), so that picking in the
/// world does not also take that press for what lies behind the element.
/// </summary>
public sealed class PointerClaim : Component, IPointerDownHandler
{
    /// <inheritdoc />
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => World.Input.ClaimPointer();
}
