using Pageweaver.Interaction;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// The read-along with the narration controls on: it plays the page narration at the chosen speed (a stretched copy of
/// the clip off 1x, on its own audio source), holds and lets go together the clip and everything the narration set
/// going, carries a narration on at a new speed from the same place, and ends a single stanza's reading at its last
/// word. Its <see cref="Clock"/> times all of it. The stanza manager starts and cancels it. A slowed copy of the page
/// clip is asked for as soon as the page shows at a slowed speed and is made off the frame thread; a narration or a
/// change of speed that needs a copy not yet made waits for it, the page going on meanwhile, and starts the voice and
/// the word steps together in the first frame after the copy is ready.
/// </summary>
public sealed class NarrationTimeline : Component, IStanzaNarration
{
    private readonly NarratedWork work = new();

    /// <summary>The stanza manager whose narration this paces; set by the book scene.</summary>
    public GStanzaManager? stanzaManager;

    private NarrationClock? clock;
    private NarrationVoice? voice;
    private float? clipEnd;
    private bool voiceHeld;
    private (StanzaObject[] Stanzas, float ClipStart, float? End)? pendingBegin;
    private NarrationSpeed? speedAwaitingClip;
    private long askedInFrame = -1;

    /// <summary>The narration's time: its place in the page clip, its speed, and whether it is held.</summary>
    /// <remarks>Made on first use, as the book scene sets the speed while it builds its objects, before they wake.</remarks>
    public NarrationClock Clock => clock ??= new NarrationClock(World.Clock);

    /// <summary>The speed the page is read at now; 1x is the recording's own.</summary>
    public NarrationSpeed Speed => Clock.Speed;

    /// <summary>The speed asked for last: <see cref="Speed"/>, or the one a narration switches to once its slowed clip is made.</summary>
    public NarrationSpeed ChosenSpeed => speedAwaitingClip ?? Speed;

    /// <summary>True from <see cref="Pause"/> until <see cref="Resume"/> or until the narration is cancelled.</summary>
    public bool IsPaused => Clock.IsPaused;

    /// <summary>True while a narration has something still to come: it waits for its slowed clip, its clip plays, its line's end or a word's step is pending.</summary>
    public bool IsNarrating => !IsPaused && (pendingBegin is not null
        || (!work.IsEmpty && (ActiveVoice is { IsPlaying: true } || (clipEnd is not null && IsInvoking(nameof(EndLine))) || work.AnyStepPending(World))));

    /// <inheritdoc />
    public bool IsUnderway => IsPaused || IsNarrating;

    /// <summary>Where the narration is in the page clip, in the clip's own seconds, whatever the speed.</summary>
    public float ClipPosition => Clock.Position;

    /// <summary>The source the narration plays through at the current speed: the canvas's own at 1x, the stretched copy's otherwise.</summary>
    public AudioSource? ActiveVoice => voice?.At(Speed);

    private NarrationVoice Voice => voice ?? throw new InvalidOperationException("The narration timeline is used before it woke.");

    /// <summary>Sets the pace before any narration runs (from the teacher's setting); during one, use <see cref="ChangeSpeed"/>.</summary>
    public void SetInitialSpeed(NarrationSpeed speed) => Clock.Retime(speed, null);

    /// <summary>
    /// Holds the narration where it is: the clip keeps its position, the pending word steps their remaining time, and the
    /// running highlights and the performances its star words set off their progress; a narration still waiting for its
    /// slowed clip does not start until it is let go. Answers false, doing nothing, when nothing narrates or it is already held.
    /// </summary>
    public bool Pause()
    {
        if (!IsNarrating)
        {
            return false;
        }

        Clock.Hold();
        voiceHeld = ActiveVoice is { IsPlaying: true };
        if (voiceHeld)
        {
            ActiveVoice!.Pause();
        }

        work.Hold(World);
        World.DelayedCalls.Pause(this);
        return true;
    }

    /// <summary>Lets a held narration go on: clip, word steps, highlights and star-word performances all move again from where they were held; false when none is held.</summary>
    public bool Resume()
    {
        if (!Clock.Release())
        {
            return false;
        }

        if (voiceHeld)
        {
            ActiveVoice?.UnPause();
        }

        work.Release(World);
        World.DelayedCalls.Resume(this);
        return true;
    }

    /// <summary>
    /// Changes the pace; a narration under way carries on from the same place in the text: the clip at the new speed
    /// from the same moment, the words still to come at their moments at that speed (held, if the narration is held).
    /// Highlights already running finish at the pace they started with. Until the clip's copy at the new speed is made
    /// the narration goes on at the old one; a clip that cannot be slowed is reported and read at its own pace.
    /// </summary>
    public void ChangeSpeed(NarrationSpeed speed)
    {
        speedAwaitingClip = null;
        if (speed == Speed)
        {
            return;
        }

        if (work.IsEmpty || !(IsNarrating || IsPaused))
        {
            Clock.Retime(speed, null);
            return;
        }

        // The voice goes on (or stays held) at the old speed while the slowed clip is made; the switch comes in a later
        // frame, so a stretch made in this frame's time is never counted against the words.
        switch (Voice.Prepare(speed))
        {
            case StretchStatus.Pending:
                askedInFrame = World.Clock.FrameCount;
                speedAwaitingClip = speed;
                return;
            case StretchStatus.Failed:
                speed = Voice.FallBackFrom(speed);
                if (speed == Speed)
                {
                    return;
                }

                break;
        }

        float position = ClipPosition;
        var old = ActiveVoice;
        bool sounding = IsPaused ? voiceHeld : old is { IsPlaying: true };
        Clock.Retime(speed, Voice.At(speed));
        old?.Stop();
        if (sounding)
        {
            Voice.Start(speed, position);
            if (IsPaused)
            {
                ActiveVoice?.Pause();
            }
        }

        voiceHeld = sounding;
        work.Reschedule(Clock, World);
        if (clipEnd is { } end && IsInvoking(nameof(EndLine)))
        {
            CancelInvoke(nameof(EndLine));
            Invoke(nameof(EndLine), Clock.SecondsUntil(end));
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
        switch (Voice.Prepare(Speed))
        {
            case StretchStatus.Pending:
                askedInFrame = World.Clock.FrameCount;
                Forget();
                pendingBegin = (stanzas.ToArray(), clipStart, end);
                return;
            case StretchStatus.Failed:
                Clock.Retime(Voice.FallBackFrom(Speed), null);
                break;
        }

        Forget();
        work.Take(stanzas);
        clipEnd = end;
        Voice.Start(Speed, clipStart);
        Clock.Start(clipStart, ActiveVoice);
        work.Schedule(Clock);
        if (end is { } stop)
        {
            Invoke(nameof(EndLine), Clock.SecondsUntil(stop));
        }
    }

    /// <summary>Forgets the narration: the stretched clip stops, a hold ends and a single stanza's end is dropped. Called by the stanza manager's cancel.</summary>
    public void End()
    {
        pendingBegin = null;
        Forget();
        Clock.Stop();
        if (speedAwaitingClip is { } chosen)
        {
            Clock.Retime(chosen, null);
            speedAwaitingClip = null;
        }

        voiceHeld = false;
        clipEnd = null;
        CancelInvoke(nameof(EndLine));
        voice?.StopStretched();
    }

    /// <summary>A star word's step prompted <paramref name="actor"/>: its performances are the narration's, held by a pause.</summary>
    public void Prompted(SceneObject actor) => work.Prompted(actor);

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
    protected override void Awake() => voice = new NarrationVoice(SceneObject.AddComponent<AudioSource>(), PageSource);

    /// <summary>
    /// Asks for the slowed copy of a page clip the page now shows at the chosen speed, and starts a narration or switches
    /// its speed once the copy it waits for is ready (a held narration waits until it is let go).
    /// </summary>
    protected override void Update()
    {
        Voice.PrepareAhead(ChosenSpeed);
        if (World.Clock.FrameCount == askedInFrame)
        {
            return;
        }

        if (pendingBegin is { } begin && !IsPaused && !Voice.IsWaitingFor(Speed))
        {
            pendingBegin = null;
            Begin(begin.Stanzas, begin.ClipStart, begin.End);
        }

        if (speedAwaitingClip is { } speed && !Voice.IsWaitingFor(speed))
        {
            speedAwaitingClip = null;
            ChangeSpeed(speed);
        }
    }

    /// <summary>Forgets what the last narration set going; what outlives it (a picture a star word set moving) goes on as if never held.</summary>
    private void Forget()
    {
        if (IsPaused)
        {
            work.Release(World);
        }

        work.Clear();
    }

    private AudioSource? PageSource() => stanzaManager.IsAlive() ? stanzaManager.GetComponent<AudioSource>() : null;
}
