using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Settings;

/// <summary>
/// A button that acts only when held: the pointer must go down on it and stay down, and on it, for
/// <see cref="m_holdSeconds"/> of game time, while a bar fills to show the hold is working. Lifting the pointer early
/// or moving it off the button ends the hold quietly, so a small child's tap does nothing.
/// </summary>
public sealed class SettingsHoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The hold that opens the teachers' settings, in seconds.</summary>
    public const float DefaultHoldSeconds = 2f;

    // Game time summed over frames in double precision can fall a hair short of a whole hold.
    private const double HoldTolerance = 1e-6;

    /// <summary>Seconds the pointer must stay down on the button.</summary>
    public float m_holdSeconds = DefaultHoldSeconds;

    /// <summary>The button's picture: the area the pointer must stay on.</summary>
    public Image? m_targetImage;

    /// <summary>The bar's track, shown only while a hold is going on.</summary>
    public SceneObject? m_progressTrack;

    /// <summary>The bar's fill inside the track, stretched from the left edge by the part of the hold done.</summary>
    public RectTransform? m_progressFill;

    private double m_holdStartTime;
    private bool m_holding;

    /// <summary>Raised once when a hold lasts its full time.</summary>
    public event Action? OnHeld;

    /// <summary>True while the pointer is held down on the button and the hold has not yet run its time.</summary>
    public bool IsHolding => m_holding;

    /// <summary>The part of the hold done, from 0 (none or not holding) to 1.</summary>
    public float Progress => m_holding ? HoldProgress(World.Clock.TimeAsDouble - m_holdStartTime, m_holdSeconds) : 0f;

    /// <summary>The part of a hold of <paramref name="holdSeconds"/> done after <paramref name="heldSeconds"/>, from 0 to 1; a hold of no length is done at once.</summary>
    public static float HoldProgress(double heldSeconds, float holdSeconds) =>
        holdSeconds <= 0f ? 1f : (float)Math.Clamp((heldSeconds + HoldTolerance) / holdSeconds, 0d, 1d);

    /// <inheritdoc />
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        m_holding = true;
        m_holdStartTime = World.Clock.TimeAsDouble;
        ShowProgress(0f);
    }

    /// <inheritdoc />
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => EndHold();

    /// <inheritdoc />
    protected override void Awake() => HideProgress();

    /// <inheritdoc />
    protected override void OnDisable() => EndHold();

    /// <inheritdoc />
    protected override void Update()
    {
        if (!m_holding)
        {
            return;
        }

        if (!World.Input.PointerHeld || !PointerIsOnButton())
        {
            EndHold();
            return;
        }

        float progress = Progress;
        ShowProgress(progress);
        if (progress >= 1f)
        {
            EndHold();
            OnHeld?.Invoke();
        }
    }

    private bool PointerIsOnButton() =>
        m_targetImage.IsAlive() && m_targetImage.Canvas is { } canvas
        && m_targetImage.ContainsWorldPoint(canvas.ScreenToWorld(World.Input.PointerPosition));

    private void EndHold()
    {
        m_holding = false;
        HideProgress();
    }

    private void ShowProgress(float progress)
    {
        if (m_progressTrack.IsAlive())
        {
            m_progressTrack.SetActive(true);
        }

        if (m_progressFill.IsAlive())
        {
            m_progressFill.AnchorMax = m_progressFill.AnchorMax with { X = progress };
        }
    }

    private void HideProgress()
    {
        if (m_progressTrack.IsAlive())
        {
            m_progressTrack.SetActive(false);
        }
    }
}
