using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// The book scene's narration controls, shown when a teacher has switched them on: a large pause/resume button whose
/// icon follows the narration, a speed button that cycles 1x, 0.75x and 0.5x and shows the pace, and "read this line
/// again", a long press on a word that narrates its stanza alone. Each use is reported as a touch with its own label.
/// </summary>
public sealed class NarrationControls : Component
{
    /// <summary>The name of the controls' object under the canvas.</summary>
    public const string ObjectName = "NarrationControls";

    /// <summary>The name of the pause/resume button.</summary>
    public const string PauseButtonName = "Button_Narration_Pause";

    /// <summary>The name of the speed button.</summary>
    public const string SpeedButtonName = "Button_Narration_Speed";

    /// <summary>The app resource of the pause icon.</summary>
    public const string PauseSprite = "Book/narration_pause";

    /// <summary>The app resource of the resume icon.</summary>
    public const string ResumeSprite = "Book/narration_resume";

    /// <summary>How long a word must be held, without moving off it, for its stanza to be read again, in seconds.</summary>
    public const float LongPressSeconds = 0.6f;

    /// <summary>The size of the controls, in canvas units: larger than the arrows, for small fingers.</summary>
    private static readonly Vector2 ButtonSize = new(150, 150);

    // The pause button is not shown as usable while there is nothing to pause.
    private static readonly Color Idle = new(1f, 1f, 1f, 0.45f);

    /// <summary>The narration this controls; set when the controls are built.</summary>
    public NarrationTimeline? timeline;

    /// <summary>The pause/resume button's picture; set when the controls are built.</summary>
    public Image? pauseImage;

    /// <summary>The speed button's picture; set when the controls are built.</summary>
    public Image? speedImage;

    private Sprite? pauseSprite;
    private Sprite? resumeSprite;
    private GTinkerText? pressedWord;
    private double pressedAt;
    private NarrationSpeed? shownSpeed;

    /// <summary>The touch label of choosing a speed, before the speed's own label: "Narration_Speed_0.75x" and the like.</summary>
    public const string SpeedTouchPrefix = "Narration_Speed_";

    /// <summary>
    /// Builds the controls in the canvas's top-right corner, clear of the page's text, arrows and home button, and
    /// the timeline on the stanza manager, paced at the teacher's speed.
    /// </summary>
    public static NarrationControls Build(World world, SceneObject canvas, GStanzaManager stanzaManager)
    {
        var obj = new SceneObject(ObjectName, canvas, ui: true);
        var timeline = obj.AddComponent<NarrationTimeline>();
        timeline.stanzaManager = stanzaManager;
        timeline.SetInitialSpeed(NarrationSettings.Speed);
        stanzaManager.narrationTimeline = timeline;

        var controls = obj.AddComponent<NarrationControls>();
        controls.timeline = timeline;
        var pause = MakeButton(world, canvas, PauseButtonName, PauseSprite, new Vector2(-95, -95));
        var speed = MakeButton(world, canvas, SpeedButtonName, timeline.Speed.SpriteName, new Vector2(-265, -95));
        controls.pauseImage = pause.GetComponent<Image>();
        controls.speedImage = speed.GetComponent<Image>();
        controls.shownSpeed = timeline.Speed;
        pause.GetComponent<Button>()!.OnClick.AddListener(controls.TogglePause);
        speed.GetComponent<Button>()!.OnClick.AddListener(controls.NextSpeed);
        return controls;
    }

    /// <summary>The pause/resume button: a narration under way is held ("Narration_Pause"), a held one goes on ("Narration_Resume").</summary>
    public void TogglePause()
    {
        if (!timeline.IsAlive())
        {
            return;
        }

        if (timeline.IsPaused)
        {
            timeline.Resume();
            Report("Narration_Resume");
        }
        else if (timeline.Pause())
        {
            Report("Narration_Pause");
        }

        ShowState();
    }

    /// <summary>
    /// The speed button: the next speed of 1x, 0.75x, 0.5x (then 1x again), kept as the teacher's setting and applied at
    /// once. The button shows the speed the page is read at, so it changes when the narration does (once a slowed clip is
    /// made) and shows 1x for a clip that cannot be slowed.
    /// </summary>
    public void NextSpeed()
    {
        if (!timeline.IsAlive())
        {
            return;
        }

        var next = timeline.ChosenSpeed.Next;
        NarrationSettings.Speed = next;
        timeline.ChangeSpeed(next);
        ShowState();
        Report(SpeedTouchPrefix + next.Label);
    }

    /// <summary>
    /// "Read this line again": narrates the stanza of <paramref name="word"/> alone, from its first word's start to its
    /// last word's end, at the current speed ("Narration_ReadLineAgain"). A stanza without timings is not read.
    /// </summary>
    public bool ReadLineAgain(GTinkerText word)
    {
        if (!word.IsAlive() || !word.stanza.IsAlive() || !timeline.IsAlive() || !timeline.stanzaManager.IsAlive())
        {
            return false;
        }

        var words = word.stanza.tinkerTexts.Where(w => w.IsAlive()).ToList();
        if (words.Count == 0 || words[^1].GetEndTime() <= words[0].startTime)
        {
            return false;
        }

        // The press's own tap highlight would still be running and make its word skip its moment in the line.
        foreach (var stanzaWord in words)
        {
            PerformanceSystem.CancelPerformancesByType(stanzaWord.SceneObject, PromptType.Click);
            PerformanceSystem.CancelPerformancesByType(stanzaWord.SceneObject, PromptType.PairedClick);
        }

        timeline.stanzaManager.PlayStanzaAlone(word.stanza, words[0].startTime, words[^1].GetEndTime());
        Report("Narration_ReadLineAgain");
        ShowState();
        return true;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        pauseSprite = World.Resources.Load<Sprite>(PauseSprite);
        resumeSprite = World.Resources.Load<Sprite>(ResumeSprite);
    }

    /// <summary>Follows a long press on a word, and keeps both buttons' icons in step with the narration.</summary>
    protected override void Update()
    {
        FollowLongPress();
        ShowState();
    }

    private static SceneObject MakeButton(World world, SceneObject canvas, string name, string spritePath, Vector2 position)
    {
        var button = new SceneObject(name, canvas, ui: true);
        var rect = button.RectTransform!;
        rect.AnchorMin = new Vector2(1, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.SizeDelta = ButtonSize;
        rect.AnchoredPosition = position;
        button.AddComponent<Image>().Sprite = world.Resources.Load<Sprite>(spritePath);
        button.AddComponent<Button>();
        return button;
    }

    private void Report(string label) => AnalyticsHelper.LogInAppTouch(label, AnalyticsHelper.FormatTime(World.Clock.LocalNow));

    private void FollowLongPress()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            pressedWord = input.PointerClaimed ? null : WordUnderPointer(requireInputAllowed: true);
            pressedAt = World.Clock.TimeAsDouble;
            return;
        }

        if (!input.PointerHeld || !pressedWord.IsAlive())
        {
            pressedWord = null;
            return;
        }

        if (WordUnderPointer(requireInputAllowed: false) != pressedWord)
        {
            pressedWord = null;
            return;
        }

        // The same allowance as delayed calls, so a hold of exactly 0.6 s counts on a stepped clock.
        if (World.Clock.TimeAsDouble - pressedAt >= LongPressSeconds - 1e-6)
        {
            var word = pressedWord;
            pressedWord = null;
            ReadLineAgain(word);
        }
    }

    /// <summary>The word the dispatcher would hand a press to (the front-most object under the pointer), or null.</summary>
    private GTinkerText? WordUnderPointer(bool requireInputAllowed)
    {
        if (GGameManager.Instance is not { } dispatcher)
        {
            return null;
        }

        if (requireInputAllowed && dispatcher.sceneManager.IsAlive() && !dispatcher.sceneManager.IsInputAllowed())
        {
            return null;
        }

        var picked = dispatcher.PickGameObjects(new Vector3(World.Input.PointerPosition, 0f));
        return picked.Count > 0 ? picked[0].GetComponent<GTinkerText>() : null;
    }

    private void ShowState()
    {
        if (!timeline.IsAlive())
        {
            return;
        }

        if (speedImage.IsAlive() && shownSpeed != timeline.Speed)
        {
            shownSpeed = timeline.Speed;
            speedImage.Sprite = World.Resources.Load<Sprite>(timeline.Speed.SpriteName);
        }

        if (!pauseImage.IsAlive())
        {
            return;
        }

        var sprite = timeline.IsPaused ? resumeSprite : pauseSprite;
        if (!ReferenceEquals(pauseImage.Sprite, sprite))
        {
            pauseImage.Sprite = sprite;
        }

        pauseImage.Color = timeline.IsPaused || timeline.IsNarrating ? Color.White : Idle;
    }
}
