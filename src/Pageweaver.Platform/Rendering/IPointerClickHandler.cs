namespace Pageweaver.Platform.Rendering;

/// <summary>A component that hears when the pointer goes down and comes up on the element or on elements under it in the hierarchy.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called by the user-interface pass before the frame's updates.</summary>
    void OnPointerClick(PointerEventData eventData);
}
