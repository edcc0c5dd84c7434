using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>
/// One cover slot of the shelf: the cover picture (or a plain block of random colour when there is none), a border
/// tinted with the active level's colour, and a launch action run on a tap after the slot's sound and loading overlay.
/// A cover whose book has no story document in the chosen language and level is dimmed, and a tap on it plays no sound
/// and shows no overlay. A slot without a book is empty: no border, one calm colour that never changes, and no tap.
/// </summary>
public sealed class BookCoverButton : Component
{
    /// <summary>What a dimmed cover's colour is multiplied by: darker and half see-through, so the shelf shows through it.</summary>
    public static readonly Color DimmedTint = new(0.6f, 0.6f, 0.6f, 0.45f);

    /// <summary>The colour of an empty slot: a quiet shade of the wooden shelf, the same at every visit, that no cover has.</summary>
    public static readonly Color EmptySlotColor = new(0.36f, 0.25f, 0.16f, 0.22f);

    private Color m_coverColor = Color.White;
    private bool m_dimmed;
    private bool m_empty;

    /// <summary>The button that takes taps on the cover.</summary>
    public Button? m_launchButton;

    /// <summary>The frame around the cover, tinted with the active level's colour.</summary>
    public Image? m_borderImage;

    /// <summary>The image that shows the cover picture.</summary>
    public Image? m_bookCoverImage;

    /// <summary>The overlay with a loading spinner, shown on a tap.</summary>
    public SceneObject? m_bookLoadingOverlayWithLoadingSpinner;

    /// <summary>The sound played when the cover is tapped.</summary>
    public AudioSource? m_bookLoadAudioSource;

    /// <summary>True while the cover is dimmed: its book has no story document in the chosen language and level.</summary>
    public bool IsDimmed => m_dimmed;

    /// <summary>True while the slot shows no book.</summary>
    public bool IsEmpty => m_empty;

    /// <summary>Shows the slot without a book: no picture and no border, the calm <see cref="EmptySlotColor"/>, and taps do nothing.</summary>
    public void SetEmpty()
    {
        m_empty = true;
        m_dimmed = false;
        ShowBorder(false);
        if (m_bookCoverImage.IsAlive())
        {
            m_bookCoverImage.Sprite = null;
            m_bookCoverImage.RaycastTarget = false;
            m_bookCoverImage.Color = EmptySlotColor;
        }
    }

    /// <summary>Dims the cover, or shows it in its own colours again.</summary>
    public void SetDimmed(bool i_dimmed)
    {
        m_dimmed = i_dimmed;
        ShowCoverColor();
    }

    /// <summary>Tints the border with <paramref name="i_color"/>.</summary>
    public void SetBorderColor(Color i_color)
    {
        if (m_borderImage.IsAlive())
        {
            m_borderImage.Color = i_color;
        }
    }

    /// <summary>Shows the cover picture untinted, or, without one, a plain block of random opaque colour (red, green and blue drawn in that order).</summary>
    public void SetCoverSprite(Sprite? i_coverSprite)
    {
        if (!m_bookCoverImage.IsAlive())
        {
            return;
        }

        m_empty = false;
        ShowBorder(true);
        m_bookCoverImage.RaycastTarget = true;
        if (i_coverSprite is not null)
        {
            m_bookCoverImage.Sprite = i_coverSprite;
            m_coverColor = Color.White;
        }
        else
        {
            var random = World.Random;
            float r = random.Value;
            float g = random.Value;
            float b = random.Value;
            m_bookCoverImage.Sprite = null;
            m_coverColor = new Color(r, g, b, 1f);
        }

        ShowCoverColor();
    }

    /// <summary>
    /// Makes <paramref name="action"/> the cover's launch action, replacing any earlier one: a tap plays the sound, shows
    /// the overlay and runs it; while <paramref name="refused"/> answers true (a book is already loading) a tap does nothing.
    /// </summary>
    public void OnLaunchClick(Action action, Func<bool>? refused = null)
    {
        if (!m_launchButton.IsAlive())
        {
            return;
        }

        m_launchButton.OnClick.RemoveAllListeners();
        m_launchButton.OnClick.AddListener(() =>
        {
            if (m_empty || refused?.Invoke() == true)
            {
                return;
            }

            if (m_dimmed)
            {
                action();
                return;
            }

            if (m_bookLoadAudioSource.IsAlive())
            {
                m_bookLoadAudioSource.Play();
            }

            if (m_bookLoadingOverlayWithLoadingSpinner.IsAlive())
            {
                m_bookLoadingOverlayWithLoadingSpinner.SetActive(true);
            }

            action();
        });
    }

    /// <summary>Hides the loading overlay again, for a tap that opened nothing.</summary>
    public void HideLoadingOverlay()
    {
        if (m_bookLoadingOverlayWithLoadingSpinner.IsAlive())
        {
            m_bookLoadingOverlayWithLoadingSpinner.SetActive(false);
        }
    }

    private void ShowBorder(bool i_shown)
    {
        if (m_borderImage.IsAlive())
        {
            m_borderImage.Enabled = i_shown;
        }
    }

    private void ShowCoverColor()
    {
        if (m_bookCoverImage.IsAlive() && !m_empty)
        {
            var tint = m_dimmed ? DimmedTint : Color.White;
            m_bookCoverImage.Color = new Color(m_coverColor.R * tint.R, m_coverColor.G * tint.G, m_coverColor.B * tint.B, m_coverColor.A * tint.A);
        }
    }
}
