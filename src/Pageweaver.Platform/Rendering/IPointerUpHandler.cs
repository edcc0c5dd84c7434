namespace Pageweaver.Platform.Rendering;

/// <summary>A component that hears when the pointer comes up after going down on the element or on an element under it in the hierarchy, wherever it is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called by the user-interface pass before the frame's updates.</summary>
    void OnPointerUp(PointerEventData eventData);
}
