using Pageweaver.Interaction;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// The read-along's clock with the narration controls on: it plays the page narration at the chosen speed (a
/// stretched copy of the clip off 1x, on its own audio source), holds and lets go together the clip, the words'
/// pending steps and their running highlights, carries a narration on at a new speed from the same place, and ends
/// a single stanza's reading at its last word. The stanza manager starts and cancels it.
/// </summary>
public sealed class NarrationTimeline : Component
{
    private readonly List<StanzaObject> running = [];

    /// <summary>The stanza manager whose narration this paces; set by the book scene.</summary>
    public GStanzaManager? stanzaManager;

    private AudioSource? stretchedVoice;
    private float? clipEnd;
    private float segmentClipStart;
    private double segmentStartTime;
    private double pausedAt;
    private bool voiceHeld;
    private bool playedOut;
    private (StanzaObject[] Stanzas, float ClipStart, float? End)? pendingBegin;
    private float? pendingSpeed;
    private long stretchedInFrame = -1;

    /// <summary>The pace, one of <see cref="NarrationSettings.Speeds"/>; 1 is the recording's own.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>The pace asked for last: <see cref="Speed"/>, or the one a narration switches to in the next frame.</summary>
    public float ChosenSpeed => pendingSpeed ?? Speed;

    /// <summary>True from <see cref="Pause"/> until <see cref="Resume"/> or until the narration is cancelled.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while a narration has something still to come: its clip plays or a word's step is pending.</summary>
    public bool IsNarrating
    {
        get
        {
            if (running.Count == 0 || IsPaused || playedOut)
            {
                return false;
            }

            // Once nothing is left to come, nothing brings it back before the next start, so the controls' look at
            // every frame stops walking the words (and allocating) for the rest of the page.
            playedOut = ActiveVoice is not { IsPlaying: true } && !IsInvoking(nameof(EndLine)) && !RunningWords().Any(IsStepPending);
            return !playedOut;
        }
    }

    /// <summary>Where the narration is in the page clip, in the clip's own seconds, whatever the speed.</summary>
    public float ClipPosition => segmentClipStart + (float)(((IsPaused ? pausedAt : World.Clock.TimeAsDouble) - segmentStartTime) * Speed);

    /// <summary>The source the narration plays through at the current speed: the canvas's own at 1x, the stretched copy's otherwise.</summary>
    public AudioSource? ActiveVoice => Speed == 1f ? PageSource : stretchedVoice;

    private AudioSource? PageSource => stanzaManager.IsAlive() ? stanzaManager.GetComponent<AudioSource>() : null;

    /// <summary>Sets the pace before any narration runs (from the teacher's setting); during one, use <see cref="ChangeSpeed"/>.</summary>
    public void SetInitialSpeed(float speed) => Speed = speed;

    /// <summary>
    /// Holds the narration where it is: the clip keeps its position, the pending word steps their remaining time and
    /// the running highlights their progress. Answers false, doing nothing, when nothing narrates or it is already held.
    /// </summary>
    public bool Pause()
    {
        if (!IsNarrating)
        {
            return false;
        }

        IsPaused = true;
        pausedAt = World.Clock.TimeAsDouble;
        voiceHeld = ActiveVoice is { IsPlaying: true };
        if (voiceHeld)
        {
            ActiveVoice!.Pause();
        }

        foreach (var word in RunningWords())
        {
            World.DelayedCalls.Pause(word);
            World.Tweens.Pause(word.SceneObject);
        }

        World.DelayedCalls.Pause(this);
        return true;
    }

    /// <summary>Lets a held narration go on: clip, word steps and highlights all move again from where they were held; false when none is held.</summary>
    public bool Resume()
    {
        if (!IsPaused)
        {
            return false;
        }

        IsPaused = false;
        segmentStartTime += World.Clock.TimeAsDouble - pausedAt;
        if (voiceHeld)
        {
            ActiveVoice?.UnPause();
        }

        foreach (var word in RunningWords())
        {
            World.DelayedCalls.Resume(word);
            World.Tweens.Play(word.SceneObject);
        }

        World.DelayedCalls.Resume(this);
        return true;
    }

    /// <summary>
    /// Changes the pace; a narration under way carries on from the same place in the text: the clip at the new speed
    /// from the same moment, the words still to come at their moments at that speed (held, if the narration is held).
    /// Highlights already running finish at the pace they started with.
    /// </summary>
    public void ChangeSpeed(float speed)
    {
        pendingSpeed = null;
        if (speed == Speed)
        {
            return;
        }

        if (running.Count == 0 || !(IsNarrating || IsPaused))
        {
            Speed = speed;
            return;
        }

        // Stretching takes a good part of a second on a long page; the voice goes on meanwhile, and the switch comes in
        // the next frame, whose game time has taken in the long frame, so the words stay with the voice.
        if (!IsPaused && NeedsStretching(speed))
        {
            StretchedClips.For(PageSource!.Clip!, speed);
            stretchedInFrame = World.Clock.FrameCount;
            pendingSpeed = speed;
            return;
        }

        float position = ClipPosition;
        bool sounding = IsPaused ? voiceHeld : ActiveVoice is { IsPlaying: true };
        ActiveVoice?.Stop();
        Speed = speed;
        segmentClipStart = position;
        segmentStartTime = IsPaused ? pausedAt : World.Clock.TimeAsDouble;
        if (sounding)
        {
            StartVoice(position);
            if (IsPaused)
            {
                ActiveVoice?.Pause();
            }
        }

        voiceHeld = sounding;
        foreach (var word in RunningWords().Where(IsStepPending).ToArray())
        {
            word.CancelInvoke(word.AutoPlay);
            word.Invoke(word.AutoPlay, Math.Max(0f, word.startTime - position) / speed);
            if (IsPaused)
            {
                World.DelayedCalls.Pause(word);
            }
        }

        if (clipEnd is { } end && IsInvoking(nameof(EndLine)))
        {
            CancelInvoke(nameof(EndLine));
            Invoke(nameof(EndLine), Math.Max(0f, end - position) / speed);
            if (IsPaused)
            {
                World.DelayedCalls.Pause(this);
            }
        }
    }

    /// <summary>
    /// Starts a narration of <paramref name="stanzas"/> from <paramref name="clipStart"/> seconds into the page clip at
    /// the current speed; with <paramref name="end"/> it stops there. Called by the stanza manager.
    /// </summary>
    internal void Begin(IReadOnlyList<StanzaObject> stanzas, float clipStart, float? end)
    {
        // As for a change of speed: a clip stretched now starts in the next frame, not at a moment this long frame has passed.
        if (NeedsStretching(Speed))
        {
            StretchedClips.For(PageSource!.Clip!, Speed);
            stretchedInFrame = World.Clock.FrameCount;
            running.Clear();
            pendingBegin = (stanzas.ToArray(), clipStart, end);
            return;
        }

        running.Clear();
        running.AddRange(stanzas.Where(s => s.IsAlive()));
        IsPaused = false;
        playedOut = false;
        clipEnd = end;
        segmentClipStart = clipStart;
        segmentStartTime = World.Clock.TimeAsDouble;
        StartVoice(clipStart);
        foreach (var stanza in running.ToArray())
        {
            if (stanza.IsAlive())
            {
                stanza.AutoPlay(clipStart, Speed);
            }
        }

        if (end is { } stop)
        {
            Invoke(nameof(EndLine), Math.Max(0f, stop - clipStart) / Speed);
        }
    }

    /// <summary>Forgets the narration: the stretched clip stops, a hold ends and a single stanza's end is dropped. Called by the stanza manager's cancel.</summary>
    internal void End()
    {
        pendingBegin = null;
        if (pendingSpeed is { } chosen)
        {
            Speed = chosen;
            pendingSpeed = null;
        }

        running.Clear();
        IsPaused = false;
        voiceHeld = false;
        clipEnd = null;
        CancelInvoke(nameof(EndLine));
        if (stretchedVoice.IsAlive())
        {
            stretchedVoice.Stop();
        }
    }

    /// <summary>The end of a single stanza's reading: the narration is cancelled as a word tap would, which stops the clip.</summary>
    [Invokable]
    public void EndLine()
    {
        if (stanzaManager.IsAlive())
        {
            stanzaManager.CancelAutoPlay();
        }
    }

    /// <inheritdoc />
    protected override void Awake() => stretchedVoice = SceneObject.AddComponent<AudioSource>();

    /// <summary>Starts a narration or switches its speed once the stretched clip it waited for is ready.</summary>
    protected override void Update()
    {
        if (World.Clock.FrameCount == stretchedInFrame)
        {
            return;
        }

        if (pendingBegin is { } begin)
        {
            pendingBegin = null;
            Begin(begin.Stanzas, begin.ClipStart, begin.End);
        }

        if (pendingSpeed is { } speed)
        {
            pendingSpeed = null;
            ChangeSpeed(speed);
        }
    }

    private bool NeedsStretching(float speed) => PageSource?.Clip is { } clip && !StretchedClips.IsReady(clip, speed);

    private static bool IsStepPending(GTinkerText word) => word.IsInvoking(nameof(GTinkerText.AutoPlay));

    private IEnumerable<GTinkerText> RunningWords() =>
        running.Where(s => s.IsAlive()).SelectMany(s => s.tinkerTexts).Where(w => w.IsAlive());

    private void StartVoice(float clipPosition)
    {
        var page = PageSource;
        if (page?.Clip is not { } clip)
        {
            return;
        }

        var voice = Speed == 1f ? page : stretchedVoice;
        if (!voice.IsAlive())
        {
            return;
        }

        if (voice != page)
        {
            voice.Clip = StretchedClips.For(clip, Speed);
        }

        voice.Time = Math.Min(clipPosition / Speed, voice.Clip!.Length);
        voice.Play();
    }
}
