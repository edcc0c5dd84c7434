using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// A user-interface button: clicked when the pointer goes down and comes up on it (on its raycast
/// target, usually an image on the same object). A click raises <see cref="OnClick"/> while the button is interactable.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    /// <summary>Raised on every click while the button is interactable.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>True when clicks raise <see cref="OnClick"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raises the click as if the pointer had clicked the button.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    /// <inheritdoc />
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();
}
