using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Reading;
using Pageweaver.Shelf;

namespace Pageweaver.Settings;

/// <summary>
/// The teachers' settings page over the shelf, opened by holding its button down and then passing the teachers' gate
/// (two written sums), its words in the language chosen on the shelf: the narration-controls switch, the
/// reading-aloud switch, the switch that keeps recordings of the reading and the narration speed, each kept in the
/// preference store the moment it changes, and a close button. While the page
/// is open its shade covers the whole shelf and takes every tap, so nothing behind it reacts. Every use is a usage event.
/// </summary>
public sealed class ShelfSettingsPage : Component
{
    /// <summary>The usage label of switching reading aloud on.</summary>
    public const string ReadingOnLabel = "Settings_ReadingMode_On";

    /// <summary>The usage label of switching reading aloud off.</summary>
    public const string ReadingOffLabel = "Settings_ReadingMode_Off";

    /// <summary>The usage label of switching the keeping of recordings on.</summary>
    public const string RecordingOnLabel = "Settings_ReadingRecording_On";

    /// <summary>The usage label of switching the keeping of recordings off.</summary>
    public const string RecordingOffLabel = "Settings_ReadingRecording_Off";

    /// <summary>The usage label of opening the page.</summary>
    public const string OpenLabel = "Settings_Open";

    /// <summary>The usage label of closing the page.</summary>
    public const string CloseLabel = "Settings_Close";

    /// <summary>The usage label of switching the narration controls on.</summary>
    public const string ControlsOnLabel = "Settings_NarrationControls_On";

    /// <summary>The usage label of switching the narration controls off.</summary>
    public const string ControlsOffLabel = "Settings_NarrationControls_Off";

    /// <summary>The tint of the chosen speed's button.</summary>
    public static readonly Color ChosenColor = new(0.18f, 0.50f, 0.93f, 1f);

    /// <summary>The tint of a speed button not chosen.</summary>
    public static readonly Color UnchosenColor = new(1f, 0.97f, 0.91f, 1f);

    /// <summary>The colour of the page's words, and of an unchosen speed's label.</summary>
    public static readonly Color InkColor = new(0.18f, 0.16f, 0.23f, 1f);

    /// <summary>The colour of the chosen speed's label.</summary>
    public static readonly Color ChosenInkColor = Color.White;

    /// <summary>The settings button, held down to open the page.</summary>
    public SettingsHoldButton? m_holdButton;

    /// <summary>The teachers' gate a hold opens; the page opens once it is passed. Without one a hold opens the page.</summary>
    public TeachersGate? m_gate;

    /// <summary>The page's words, each set in the language chosen on the shelf when the page opens.</summary>
    public List<(WordText Label, Func<ReaderPhrases, string> Phrase)> m_labels = [];

    /// <summary>The page itself: the shade over the shelf and the panel on it; hidden while the page is closed.</summary>
    public SceneObject? m_page;

    /// <summary>The narration-controls switch.</summary>
    public Button? m_controlsSwitch;

    /// <summary>The switch's picture.</summary>
    public Image? m_controlsSwitchImage;

    /// <summary>The reading-aloud switch: the book listens to the child read.</summary>
    public Button? m_readingSwitch;

    /// <summary>The reading-aloud switch's picture.</summary>
    public Image? m_readingSwitchImage;

    /// <summary>The recording switch: the sound of each page read aloud is kept in the data folder.</summary>
    public Button? m_recordingSwitch;

    /// <summary>The recording switch's picture.</summary>
    public Image? m_recordingSwitchImage;

    /// <summary>The switch's picture when the narration controls are on.</summary>
    public Sprite? m_switchOnSprite;

    /// <summary>The switch's picture when the narration controls are off.</summary>
    public Sprite? m_switchOffSprite;

    /// <summary>One button per narration speed, in the order of <see cref="NarrationSpeed.All"/>.</summary>
    public List<Button>? m_speedButtons;

    /// <summary>The close button.</summary>
    public Button? m_closeButton;

    /// <summary>The line that says when the usage records last reached the teacher's server and how many wait.</summary>
    public WordText? m_syncStatus;

    /// <summary>The click played when a setting changes.</summary>
    public AudioSource? m_clickAudioSource;

    private UsageSyncStatus? shownStatus;

    /// <summary>True while the page is shown.</summary>
    public bool IsOpen => m_page.IsAlive() && m_page.ActiveSelf;

    /// <summary>The usage label of choosing a narration speed, such as "Settings_Speed_0.75x".</summary>
    public static string SpeedLabel(NarrationSpeed speed) => "Settings_Speed_" + speed.Label;

    /// <summary>The name of a speed's button object, such as "Speed0.75x", for scripts and scene dumps.</summary>
    public static string SpeedButtonName(NarrationSpeed speed) => "Speed" + speed.Label;

    /// <summary>Shows the page with the stored settings and reports the opening.</summary>
    public void Open()
    {
        if (!m_page.IsAlive() || IsOpen)
        {
            return;
        }

        m_page.SetActive(true);
        ShowLanguage();
        ShowSettings();
        LogTouch(OpenLabel);
        UsageSync.Current?.Recount();
    }

    /// <summary>Hides the page and reports the closing.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        m_page!.SetActive(false);
        LogTouch(CloseLabel);
    }

    /// <summary>Turns the narration controls on or off, saves that at once and shows it.</summary>
    public void ToggleControls()
    {
        bool enabled = !NarrationSettings.ControlsEnabled;
        NarrationSettings.ControlsEnabled = enabled;
        PlayClick();
        ShowSettings();
        LogTouch(enabled ? ControlsOnLabel : ControlsOffLabel);
    }

    /// <summary>Turns reading aloud on or off, saves that at once and shows it.</summary>
    public void ToggleReading()
    {
        bool enabled = !ReadingSettings.ModeEnabled;
        ReadingSettings.ModeEnabled = enabled;
        PlayClick();
        ShowSettings();
        LogTouch(enabled ? ReadingOnLabel : ReadingOffLabel);
    }

    /// <summary>Turns the keeping of recordings on or off, saves that at once and shows it.</summary>
    public void ToggleRecording()
    {
        bool enabled = !ReadingSettings.RecordingEnabled;
        ReadingSettings.RecordingEnabled = enabled;
        PlayClick();
        ShowSettings();
        LogTouch(enabled ? RecordingOnLabel : RecordingOffLabel);
    }

    /// <summary>Makes <paramref name="speed"/> the narration speed, saves it at once, shows it and reports it; the speed already chosen changes and reports nothing.</summary>
    public void ChooseSpeed(NarrationSpeed speed)
    {
        // The speed already chosen is chosen again: nothing changes, so nothing is recorded.
        if (NarrationSettings.Speed == speed)
        {
            return;
        }

        NarrationSettings.Speed = speed;
        PlayClick();
        ShowSettings();
        LogTouch(SpeedLabel(NarrationSettings.Speed));
    }

    /// <summary>When the shelf starts: listens to the settings button and to the page's controls.</summary>
    protected override void Start()
    {
        if (m_holdButton.IsAlive())
        {
            m_holdButton.OnHeld += m_gate.IsAlive() ? m_gate.Ask : Open;
        }

        if (m_gate.IsAlive())
        {
            m_gate.OnPassed += Open;
        }

        m_controlsSwitch?.OnClick.AddListener(ToggleControls);
        m_readingSwitch?.OnClick.AddListener(ToggleReading);
        m_recordingSwitch?.OnClick.AddListener(ToggleRecording);
        m_closeButton?.OnClick.AddListener(Close);
        var speeds = NarrationSpeed.All;
        var buttons = m_speedButtons ?? [];
        for (int i = 0; i < Math.Min(buttons.Count, speeds.Count); i++)
        {
            var speed = speeds[i];
            buttons[i].OnClick.AddListener(() => ChooseSpeed(speed));
        }
    }

    /// <summary>While the page is open: keeps the sync line as the worker last found it.</summary>
    protected override void Update()
    {
        if (IsOpen && m_syncStatus.IsAlive())
        {
            var status = UsageSync.Current?.Status ?? UsageSyncStatus.None;
            if (!ReferenceEquals(status, shownStatus))
            {
                shownStatus = status;
                m_syncStatus.Text = status.Describe(utc => utc.ToLocalTime());
            }
        }
    }

    private void LogTouch(string label) =>
        AnalyticsHelper.LogInShelfTouch(label, AnalyticsHelper.FormatTime(World.Clock.LocalNow));

    private void ShowLanguage()
    {
        var phrases = ReaderPhrases.For((ReaderLanguage)World.Preferences.GetInt(ShelfUI.m_readerLanguagePrefsKeyword, (int)ReaderLanguage.English));
        foreach (var (label, phrase) in m_labels)
        {
            if (label.IsAlive())
            {
                label.Text = phrase(phrases);
            }
        }
    }

    private void ShowSettings()
    {
        if (m_controlsSwitchImage.IsAlive())
        {
            m_controlsSwitchImage.Sprite = NarrationSettings.ControlsEnabled ? m_switchOnSprite : m_switchOffSprite;
        }

        if (m_readingSwitchImage.IsAlive())
        {
            m_readingSwitchImage.Sprite = ReadingSettings.ModeEnabled ? m_switchOnSprite : m_switchOffSprite;
        }

        if (m_recordingSwitchImage.IsAlive())
        {
            m_recordingSwitchImage.Sprite = ReadingSettings.RecordingEnabled ? m_switchOnSprite : m_switchOffSprite;
        }

        var chosen = NarrationSettings.Speed;
        var speeds = NarrationSpeed.All;
        var buttons = m_speedButtons ?? [];
        for (int i = 0; i < Math.Min(buttons.Count, speeds.Count); i++)
        {
            bool isChosen = speeds[i] == chosen;
            if (buttons[i].GetComponent<Image>() is { } face)
            {
                face.Color = isChosen ? ChosenColor : UnchosenColor;
            }

            if (buttons[i].SceneObject.GetComponentInChildren<WordText>(includeInactive: true) is { } label)
            {
                label.Color = isChosen ? ChosenInkColor : InkColor;
            }
        }
    }

    private void PlayClick()
    {
        if (m_clickAudioSource.IsAlive())
        {
            m_clickAudioSource.Play();
        }
    }
}
