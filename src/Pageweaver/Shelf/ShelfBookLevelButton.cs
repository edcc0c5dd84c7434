using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>
/// One reading-level button of the shelf: the level it selects, the colour of that level, and an animator that shows
/// it selected or not. It holds no selected flag itself; the shelf screen records which level is active.
/// </summary>
public sealed class ShelfBookLevelButton : Component
{
    /// <summary>The reading level this button selects, matched against the catalogue's levels.</summary>
    public int m_bookLevel;

    /// <summary>The level's colour, given to the cover borders while the level is active.</summary>
    public Color m_levelColor = Color.White;

    /// <summary>The button that takes the taps; the one on the same object when not set.</summary>
    public Button? m_button;

    /// <summary>The animator with the selected and unselected states; the one on the same object when not set.</summary>
    public Animator? m_animator;

    /// <summary>The animator state of the selected look.</summary>
    public string m_activateAnimationName = string.Empty;

    /// <summary>The animator state of the unselected look.</summary>
    public string m_deactivateAnimationName = string.Empty;

    /// <summary>Raised on a tap with this button.</summary>
    public event Action<ShelfBookLevelButton>? OnClick;

    /// <summary>The reading level this button selects.</summary>
    public int BookLevel => m_bookLevel;

    /// <summary>The level's colour.</summary>
    public Color LevelColor => m_levelColor;

    /// <summary>Finds the button and animator on this object where none is set and listens to the button; the shelf screen calls it once.</summary>
    public void Initialize()
    {
        if (!m_button.IsAlive())
        {
            m_button = GetComponent<Button>();
        }

        if (!m_animator.IsAlive())
        {
            m_animator = GetComponent<Animator>();
        }

        if (m_button is null)
        {
            Log.Warning("The level button {0} has no button, so it cannot be tapped.", Name);
            return;
        }

        m_button.OnClick.AddListener(() => OnClick?.Invoke(this));
    }

    /// <summary>Plays the selected look.</summary>
    public void Activate() => m_animator?.Play(m_activateAnimationName);

    /// <summary>Plays the unselected look.</summary>
    public void Deactivate() => m_animator?.Play(m_deactivateAnimationName);
}
