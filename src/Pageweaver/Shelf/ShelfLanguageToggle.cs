using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>
/// The shelf's two-language switch, the first language's name on its left and the second's on its right. A tap on a
/// name asks, through <see cref="OnToggle"/>, for that language, and a tap on the name already chosen asks for nothing;
/// a tap in the middle third asks for the language it does not show. It changes its pose only when told to with
/// <see cref="ToggleTo"/>, animated with its switch sound or at once and silently.
/// </summary>
public sealed class ShelfLanguageToggle : Component
{
    /// <summary>The button that takes the taps.</summary>
    public Button? m_toggleButton;

    /// <summary>The animator holding the toggle's two poses.</summary>
    public Animator? m_toggleAnimator;

    /// <summary>The first of the two languages.</summary>
    public ReaderLanguage m_firstLanguage;

    /// <summary>The animator state that shows the first language.</summary>
    public string m_firstLanguageAnimationName = string.Empty;

    /// <summary>The second of the two languages.</summary>
    public ReaderLanguage m_secondLanguage;

    /// <summary>The animator state that shows the second language.</summary>
    public string m_secondLanguageAnimationName = string.Empty;

    /// <summary>The source that plays the switch sounds.</summary>
    public AudioSource? m_audioSource;

    /// <summary>The sound of switching to the first language.</summary>
    public AudioClip? m_firstLanguageSwitchClip;

    /// <summary>The sound of switching to the second language.</summary>
    public AudioClip? m_secondLanguageSwitchClip;

    /// <summary>Raised on a tap with the language the toggle should switch to.</summary>
    public event Action<ReaderLanguage>? OnToggle;

    /// <summary>The language the toggle shows now; English until <see cref="ToggleTo"/> sets another.</summary>
    public ReaderLanguage m_currentLanguage { get; private set; } = ReaderLanguage.English;

    /// <summary>Listens to the toggle's button; the shelf screen calls it once.</summary>
    public void Initialize()
    {
        if (!m_toggleButton.IsAlive())
        {
            Log.Warning("The language toggle on {0} has no button, so it cannot be tapped.", Name);
            return;
        }

        m_toggleButton.OnClick.AddListener(onToggleButtonClick);
    }

    /// <summary>
    /// Shows <paramref name="language"/>: plays its animator state (from the start when <paramref name="animate"/>,
    /// else jumped to its end) and, when <paramref name="playAudio"/>, its switch sound. A language that is neither of
    /// the toggle's two is refused with an error.
    /// </summary>
    public void ToggleTo(ReaderLanguage language, bool animate, bool playAudio)
    {
        if (language == m_firstLanguage)
        {
            Show(language, m_firstLanguageAnimationName, m_firstLanguageSwitchClip, animate, playAudio);
        }
        else if (language == m_secondLanguage)
        {
            Show(language, m_secondLanguageAnimationName, m_secondLanguageSwitchClip, animate, playAudio);
        }
        else
        {
            Log.Error("Attempted to toggle undefined language for toggle on GameObject: " + Name);
        }
    }

    private void Show(ReaderLanguage language, string stateName, AudioClip? clip, bool animate, bool playAudio)
    {
        m_currentLanguage = language;
        if (m_toggleAnimator.IsAlive())
        {
            if (animate)
            {
                m_toggleAnimator.Play(stateName);
            }
            else
            {
                m_toggleAnimator.Play(stateName, 0, 1f);
            }
        }

        if (playAudio && m_audioSource.IsAlive())
        {
            m_audioSource.Clip = clip;
            m_audioSource.Play();
        }
    }

    private void onToggleButtonClick()
    {
        var other = m_currentLanguage == m_firstLanguage ? m_secondLanguage
            : m_currentLanguage == m_secondLanguage ? m_firstLanguage
            : (ReaderLanguage?)null;
        var chosen = SideUnderPointer() switch
        {
            < 0 => m_firstLanguage,
            > 0 => m_secondLanguage,
            _ => other,
        };
        if (chosen is { } language && language != m_currentLanguage)
        {
            OnToggle?.Invoke(language);
        }
    }

    // Which third of the button the pointer was let go over: -1 the left (the first language's name), 1 the right, 0 the middle or not known.
    private int SideUnderPointer()
    {
        if (!m_toggleButton.IsAlive() || m_toggleButton.GetComponent<Graphic>() is not { Canvas: { } canvas } graphic || graphic.RectTransform is not { } rect)
        {
            return 0;
        }

        var point = canvas.ScreenToWorld(World.Input.PointerPosition);
        var local = rect.Rect;
        var matrix = rect.LocalToWorldMatrix;
        float left = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(local.XMin, 0, 0), matrix).X;
        float right = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(local.XMax, 0, 0), matrix).X;
        float across = (point.X - left) / (right - left);
        return across < 1f / 3f ? -1 : across > 2f / 3f ? 1 : 0;
    }
}
