using Pageweaver.Analytics;
using Pageweaver.Performance;
using System.Numerics;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.StoryDocument;

namespace Pageweaver.Interaction;

/// <summary>
/// One tappable word of a stanza: its touch area, its timing within the page narration, what a tap or a paired
/// graphic's prompt does, and its step in the page's auto-play.
/// </summary>
public class GTinkerText : Component
{
    /// <summary>How far, in seconds, the voice may be from a word's start when its step comes: a frame.</summary>
    public const float VoiceTolerance = 1f / 60f;

    /// <summary>How many times its size a word grows to while it is lit.</summary>
    public const float HighlightScale = HighlightTextPerformance.LitScale;

    /// <summary>The graphics paired with this word by the page's triggers, each once, in pairing order; prompted when the word is tapped.</summary>
    public List<GTinkerGraphic> pairedGraphics = [];

    /// <summary>A configuration slot no behaviour reads.</summary>
    public int pairedAnim;

    /// <summary>The enclosing stanza; set by the text layout.</summary>
    public StanzaObject? stanza;

    /// <summary>Where the word begins in the page narration clip, in seconds.</summary>
    public float startTime;

    /// <summary>How long the word lasts in the narration, in seconds.</summary>
    public float playTime;

    /// <summary>True for a star word, whose auto-play step also prompts its paired graphics.</summary>
    public bool star;

    /// <summary>A configuration slot no behaviour reads; the word reaches its scene manager through its stanza.</summary>
    public GSManager? sceneManager;

    private float endTime;

    /// <summary>The word as shown by its text.</summary>
    private string DisplayedText => GetComponent<WordText>()?.Text ?? string.Empty;

    /// <summary>True when the page's scene manager, reached through the stanza and its stanza manager, turns word sounds off.</summary>
    private bool SoundsDisabled => stanza.IsAlive() && stanza.stanzaManager.IsAlive() && stanza.stanzaManager.sceneManager.IsAlive()
        && stanza.stanzaManager.sceneManager.disableSounds;

    /// <summary>The page's stanza manager, reached through the stanza; null when the chain is incomplete.</summary>
    private GStanzaManager? StanzaManager => stanza.IsAlive() && stanza.stanzaManager.IsAlive() ? stanza.stanzaManager : null;

    /// <summary>Takes the word's timing from a timestamp of the story document (whole milliseconds); "Yes" exactly marks a star word.</summary>
    public void SetupWordTiming(TimeStampClass timeStamp)
    {
        startTime = timeStamp.start / 1000f;
        endTime = timeStamp.end / 1000f;
        playTime = endTime - startTime;
        if (timeStamp.starWord == "Yes")
        {
            star = true;
        }
    }

    /// <summary>Where the word begins in the narration, in seconds.</summary>
    public float GetStartTime() => startTime;

    /// <summary>Where the word ends in the narration, in seconds.</summary>
    public float GetEndTime() => endTime;

    /// <summary>The least width and height of a word's touch area, in canvas units: 60 pixels in a 1280 x 720 window.</summary>
    public const float LeastTargetSize = 90f;

    /// <summary>
    /// How far a word's touch area reaches past each side of its rectangle, in canvas units: across the space to the next
    /// word, where the dispatcher gives a press to the nearer of the two.
    /// </summary>
    public const float TargetReach = 45f;

    /// <summary>
    /// Builds the touch area: a trigger box centred on the word's rectangle, reaching <see cref="TargetReach"/> past its
    /// sides into the spaces around it and at least <see cref="LeastTargetSize"/> wide and high, so that a small
    /// finger hits even a short word.
    /// </summary>
    public void AddCollider()
    {
        var box = SceneObject.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        if (SceneObject.RectTransform is not { } rect)
        {
            return;
        }

        var size = rect.SizeDelta;
        var local = rect.Rect;
        box.Size = new Vector2(MathF.Max(size.X + (2 * TargetReach), LeastTargetSize), MathF.Max(size.Y, LeastTargetSize));
        box.Offset = new Vector2(local.X + (size.X * 0.5f), local.Y + (size.Y * 0.5f));
    }

    /// <summary>How far a world point lies from the word's rectangle as it is drawn now, in world units; 0 inside it.</summary>
    public float DistanceFrom(Vector2 i_worldPoint)
    {
        if (SceneObject.RectTransform is not { } rect)
        {
            return float.PositiveInfinity;
        }

        var r = rect.Rect;
        var matrix = Transform.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), matrix);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), matrix);
        float dx = MathF.Max(0f, MathF.Max(MathF.Min(a.X, b.X) - i_worldPoint.X, i_worldPoint.X - MathF.Max(a.X, b.X)));
        float dy = MathF.Max(0f, MathF.Max(MathF.Min(a.Y, b.Y) - i_worldPoint.Y, i_worldPoint.Y - MathF.Max(a.Y, b.Y)));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>
    /// The tap: reports the touch as "Text_" plus the word, plays the word's own sound unless sounds are off, performs
    /// the word's Click performances and prompts its paired graphics with PairedClick.
    /// </summary>
    public void MyMouseDown(bool suppressAnim)
    {
        AnalyticsHelper.LogInAppTouch("Text_" + DisplayedText, AnalyticsHelper.FormatTime(World.Clock.LocalNow));
        if (!SoundsDisabled)
        {
            PlaySound();
        }

        PerformanceSystem.SendPrompt(SceneObject, SceneObject, PromptType.Click);
        CheckPairedGraphic();
    }

    /// <summary>
    /// Pairs a graphic with the word unless it is paired already: a graphic is prompted once per tap however many
    /// triggers pair it, since one prompt sets off all its PairedClick performances.
    /// </summary>
    public void AddPairedGraphic(GTinkerGraphic i_rcGraphic)
    {
        if (!pairedGraphics.Contains(i_rcGraphic))
        {
            pairedGraphics.Add(i_rcGraphic);
        }
    }

    /// <summary>Prompts every live paired graphic with PairedClick, in list order.</summary>
    public void CheckPairedGraphic()
    {
        // A prompt may turn the page, which removes this word; the loop stops then.
        for (int index = 0; index < pairedGraphics.Count && this.IsAlive(); index++)
        {
            if (pairedGraphics[index].IsAlive())
            {
                PerformanceSystem.SendPrompt(SceneObject, pairedGraphics[index].SceneObject, PromptType.PairedClick);
            }
        }
    }

    /// <summary>The word is prompted by a paired object (a tapped graphic, or none from the stanza): it plays its sound unless sounds are off and performs its PairedClick performances.</summary>
    public void OnPairedMouseDown(SceneObject? i_rcInvoker)
    {
        if (!SoundsDisabled)
        {
            PlaySound();
        }

        PerformanceSystem.SendPrompt(i_rcInvoker, SceneObject, PromptType.PairedClick);
    }

    /// <summary>Starts the word's own clip from its beginning, unless it is already playing; a word without a source plays nothing.</summary>
    public void PlaySound()
    {
        if (GetComponent<AudioSource>() is { IsPlaying: false } source)
        {
            source.Play();
        }
    }

    /// <summary>Stops the word's own clip if it is playing.</summary>
    public void StopSound()
    {
        if (GetComponent<AudioSource>() is { IsPlaying: true } source)
        {
            source.Stop();
        }
    }

    /// <summary>
    /// The word's step in auto-play, run by name at its moment in the narration: unless the word is already tweening,
    /// it is lit (putting out the word before it) until the next word starts, or at the end of a line or sentence until
    /// a short hold after its own end, as the narration clock reads it, and, for a star word, it prompts its paired
    /// graphics (whose performances are then the narration's, held by its pause) and tells the scene manager.
    /// </summary>
    [Invokable]
    public void AutoPlay()
    {
        // A step due before the voice reaches its word (the voice began late, held up by a slow first frame or a pause
        // before it began) waits for the voice, so the lit word never runs ahead of what is heard.
        if (StanzaManager?.NarrationClock is { IsPaused: false } clock && clock.SecondsUntil(startTime) > VoiceTolerance)
        {
            this.Invoke(AutoPlay, clock.SecondsUntil(startTime));
            return;
        }

        if (TweenSystem.IsTweening(SceneObject))
        {
            return;
        }

        var highlight = PerformanceSystem.GetTweenPerformance<HighlightTextPerformance>(false, default, default, 1, 0, true, null);
        float span = StanzaManager?.LitSpan(this) ?? playTime;
        highlight?.Init(Color.Yellow, HighlightScale, 0, StanzaManager?.NarrationClock?.SecondsFor(span) ?? span, 0, true, null, null);
        PerformanceSystem.AddPerformance(SceneObject, highlight, PromptType.AutoPlay);
        PerformanceSystem.SendPrompt(SceneObject, SceneObject, PromptType.AutoPlay);
        if (!star)
        {
            return;
        }

        CheckPairedGraphic();
        if (this.IsAlive() && StanzaManager is { } manager)
        {
            manager.NarrationPrompted(pairedGraphics);
            if (manager.sceneManager.IsAlive())
            {
                manager.sceneManager.OnStarWordActivated(SceneObject);
            }
        }
    }

    /// <summary>True when the word's text ends a sentence: its last letter, before closing quotes or brackets, is a full stop, "!", "?" or "…".</summary>
    public static bool EndsSentence(string i_text)
    {
        var trimmed = i_text.TrimEnd('"', '\'', '\u201D', '\u2019', ')', '\u00BB', ' ');
        return trimmed.Length > 0 && trimmed[^1] is '.' or '!' or '?' or '\u2026';
    }

    /// <summary>True when the word's text ends a sentence (<see cref="EndsSentence(string)"/>).</summary>
    public bool EndsSentence() => EndsSentence(DisplayedText);

    /// <summary>Does nothing; a stanza calls it on a word it stops holding.</summary>
    public void Reset()
    {
    }

    /// <summary>The word's touch area is built once the page that made it has been laid out.</summary>
    protected override void Start() => AddCollider();
}
