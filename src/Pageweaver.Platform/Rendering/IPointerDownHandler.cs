namespace Pageweaver.Platform.Rendering;

/// <summary>A component that hears when the pointer goes down on the element or on an element under it in the hierarchy.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called by the user-interface pass before the frame's updates.</summary>
    void OnPointerDown(PointerEventData eventData);
}
