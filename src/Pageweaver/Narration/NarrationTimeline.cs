using System.Globalization;
using Pageweaver.Interaction;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// The read-along's clock with the narration controls on: it plays the page narration at the chosen speed (a
/// stretched copy of the clip off 1x, on its own audio source), holds and lets go together the clip, the words'
/// pending steps and their running highlights, carries a narration on at a new speed from the same place, and ends
/// a single stanza's reading at its last word. The stanza manager starts and cancels it. A slowed copy of the page
/// clip is asked for as soon as the page shows at a slowed speed and is made off the frame thread; a narration or a
/// change of speed that needs a copy not yet made waits for it, the page going on meanwhile, and starts the voice and
/// the word steps together in the first frame after the copy is ready.
/// </summary>
public sealed class NarrationTimeline : Component, IStanzaNarration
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
    private long askedInFrame = -1;
    private (AudioClip Clip, float Speed)? prepared;

    /// <summary>The pace, one of <see cref="NarrationSettings.Speeds"/>; 1 is the recording's own.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>The pace asked for last: <see cref="Speed"/>, or the one a narration switches to in the next frame.</summary>
    public float ChosenSpeed => pendingSpeed ?? Speed;

    /// <summary>True from <see cref="Pause"/> until <see cref="Resume"/> or until the narration is cancelled.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while a narration has something still to come: it waits for its slowed clip, its clip plays or a word's step is pending.</summary>
    public bool IsNarrating
    {
        get
        {
            if (IsPaused)
            {
                return false;
            }

            if (pendingBegin is not null)
            {
                return true;
            }

            if (running.Count == 0 || playedOut)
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
    /// the running highlights their progress; a narration still waiting for its slowed clip does not start until it is
    /// let go. Answers false, doing nothing, when nothing narrates or it is already held.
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
    /// Highlights already running finish at the pace they started with. Until the clip's copy at the new speed is made
    /// the narration goes on at the old one; a clip that cannot be slowed is reported and read at its own pace.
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

        // The voice goes on (or stays held) at the old speed while the slowed clip is made; the switch comes in a later
        // frame, so a stretch made in this frame's time is never counted against the words.
        switch (PrepareClip(speed))
        {
            case StretchStatus.Pending:
                askedInFrame = World.Clock.FrameCount;
                pendingSpeed = speed;
                return;
            case StretchStatus.Failed:
                speed = FallBackFrom(speed);
                if (speed == Speed)
                {
                    return;
                }

                break;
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
    /// the current speed; with <paramref name="end"/> it stops there, and while the clip's slowed copy is still being
    /// made it starts in the first frame after the copy is ready. Called by the stanza manager.
    /// </summary>
    public void Begin(IReadOnlyList<StanzaObject> stanzas, float clipStart, float? end)
    {
        // As for a change of speed: a clip still being made starts in a later frame, with its words.
        switch (PrepareClip(Speed))
        {
            case StretchStatus.Pending:
                askedInFrame = World.Clock.FrameCount;
                running.Clear();
                pendingBegin = (stanzas.ToArray(), clipStart, end);
                return;
            case StretchStatus.Failed:
                Speed = FallBackFrom(Speed);
                break;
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
    public void End()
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

    /// <summary>
    /// Asks for the slowed copy of a page clip the page now shows at the chosen speed, and starts a narration or switches
    /// its speed once the copy it waits for is ready (a held narration waits until it is let go).
    /// </summary>
    protected override void Update()
    {
        // Only the chosen speed is made ahead: the other speeds are made when a child picks them, as each copy of a
        // long page is megabytes.
        if (PageSource?.Clip is { } clip && ChosenSpeed != 1f && prepared != (clip, ChosenSpeed))
        {
            prepared = (clip, ChosenSpeed);
            StretchedClips.Prepare(clip, ChosenSpeed);
        }

        if (World.Clock.FrameCount == askedInFrame)
        {
            return;
        }

        if (pendingBegin is { } begin && !IsPaused && !IsWaitingFor(Speed))
        {
            pendingBegin = null;
            Begin(begin.Stanzas, begin.ClipStart, begin.End);
        }

        if (pendingSpeed is { } speed && !IsWaitingFor(speed))
        {
            pendingSpeed = null;
            ChangeSpeed(speed);
        }
    }

    /// <summary>
    /// Asks for the page clip's copy at <paramref name="speed"/> unless it is made or being made, and says where it
    /// stands; a copy made just now, on this thread, counts as still pending for the rest of this frame.
    /// </summary>
    private StretchStatus PrepareClip(float speed)
    {
        if (PageSource?.Clip is not { } clip)
        {
            return StretchStatus.Ready;
        }

        bool madeBefore = StretchedClips.Status(clip, speed) == StretchStatus.Ready;
        var status = StretchedClips.Prepare(clip, speed);

        // That frame took the stretch's time, which the next frame's game time takes in: starting there keeps the words
        // with the voice, where starting now would put them behind it by the stretch.
        return status == StretchStatus.Ready && !madeBefore ? StretchStatus.Pending : status;
    }

    private bool IsWaitingFor(float speed) => PageSource?.Clip is { } clip && StretchedClips.Status(clip, speed) == StretchStatus.Pending;

    /// <summary>Reports a page clip that could not be slowed to <paramref name="speed"/> and gives the pace it is read at instead: its own.</summary>
    private float FallBackFrom(float speed)
    {
        var clip = PageSource!.Clip!;
        Log.Warning("The narration \"{0}\" could not be slowed to {1}x ({2}); it is read at its own pace.",
            clip.Name, speed.ToString(CultureInfo.InvariantCulture), StretchedClips.FailureOf(clip, speed) ?? "no reason given");
        return 1f;
    }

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
