using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Scene;
using Pageweaver.StoryDocument;

namespace Pageweaver.Interaction;

/// <summary>
/// The stanza manager of the book scene's canvas: it holds the page's stanzas, deals the page's word timings to the
/// words, starts and cancels auto-play, and hands word taps to the right stanza.
/// </summary>
public class GStanzaManager : Component
{
    /// <summary>The current page's scene manager; set by the page loader when it attaches one.</summary>
    public GSManager? sceneManager;

    /// <summary>The page's stanzas in layout order; none until the first page is laid out.</summary>
    public List<StanzaObject>? stanzas;

    /// <summary>The narration controls' timeline, which paces, pauses and narrates single stanzas; set by the book scene only when the controls are on.</summary>
    public IStanzaNarration? narrationTimeline;

    /// <summary>Seconds of the clip a word at the end of a line or sentence stays lit after its own end.</summary>
    public const float LineEndHold = 0.3f;

    /// <summary>
    /// Seconds of the clip a lit word outlasts the next word's start; the next word's lighting puts it out then, so the
    /// voice never reads a word with none lit.
    /// </summary>
    public const float Handover = 0.05f;

    private bool autoPlaying;
    private NarrationClock? plainClock;

    /// <summary>The clock the read-along is timed by: the timeline's with the narration controls on, else the one auto-play last started; null before any.</summary>
    internal NarrationClock? NarrationClock => LiveNarration?.Clock ?? plainClock;

    // The timeline reads as absent once it is destroyed, as every component does.
    private IStanzaNarration? LiveNarration => narrationTimeline is EngineObject timeline && timeline.IsAlive() ? narrationTimeline : null;

    /// <summary>Deals the timestamps of the page the loader shows to the page's words.</summary>
    public void LoadStanzaJSON()
    {
        if (OpenStory.ShownPage?.timestamps is { } timestamps)
        {
            SetupWordTimings(timestamps);
        }
    }

    /// <summary>Gives the n-th word of the page, counted across stanzas, the n-th timestamp; surplus timestamps are ignored.</summary>
    public void SetupWordTimings(TimeStampClass[] timeStamps)
    {
        int next = 0;
        foreach (var stanza in stanzas ?? [])
        {
            if (!stanza.IsAlive())
            {
                continue;
            }

            foreach (var word in stanza.tinkerTexts)
            {
                if (next >= timeStamps.Length)
                {
                    return;
                }

                if (word.IsAlive())
                {
                    word.SetupWordTiming(timeStamps[next]);
                }

                next++;
            }
        }
    }

    /// <summary>True from the start of auto-play until it is cancelled, even after the narration has ended.</summary>
    public bool IsAutoPlaying() => autoPlaying;

    /// <summary>
    /// True while the page is being read aloud: auto-play has started and its narration has not yet passed the end of its
    /// last word (or, with the narration controls on, their timeline is under way, a pause included).
    /// </summary>
    public bool IsReading()
    {
        if (!autoPlaying)
        {
            return false;
        }

        if (LiveNarration is { } timeline)
        {
            return timeline.IsUnderway;
        }

        return plainClock is { } clock && (GetComponent<AudioSource>() is { IsPlaying: true } || clock.Position < LastWordEnd());
    }

    /// <summary>
    /// Reads the page aloud from its first word, whatever the shelf's switch says, after ending whatever narration ran
    /// before (a narration already played out reads again); false when the page has no word to start from.
    /// </summary>
    public bool ReadFromStart()
    {
        if (FirstStanzaAndWord() is not var (stanza, word))
        {
            return false;
        }

        CancelAutoPlay();
        RequestAutoPlay(stanza, word);
        return true;
    }

    /// <summary>Starts auto-play from the given stanza and word unless auto-play is already running.</summary>
    public void RequestAutoPlay(StanzaObject startingStanza, GTinkerText startingTinkerText)
    {
        if (autoPlaying)
        {
            return;
        }

        autoPlaying = true;
        StartAutoPlay(startingStanza, startingTinkerText);
    }

    /// <summary>
    /// Starts auto-play unconditionally: the page narration plays from the starting word's start time, and every word
    /// from the starting stanza on is scheduled to light up at its moment in the clip.
    /// </summary>
    public void StartAutoPlay(StanzaObject startingStanza, GTinkerText startingTinkerText) =>
        StartAutoPlay(startingTinkerText.startTime, stanzas?.IndexOf(startingStanza) ?? -1);

    /// <summary>
    /// Plays the page narration from its start with no word to light (a page whose recording reads its picture), unless
    /// auto-play is already running.
    /// </summary>
    public void RequestWordlessAutoPlay()
    {
        if (autoPlaying)
        {
            return;
        }

        autoPlaying = true;
        StartAutoPlay(0f, -1);
    }

    private void StartAutoPlay(float clipStart, int first)
    {
        if (LiveNarration is { } timeline)
        {
            autoPlaying = true;
            timeline.Begin(first < 0 ? [] : stanzas!.Skip(first).ToArray(), clipStart, null);
            return;
        }

        var narration = GetComponent<AudioSource>();
        if (narration is not null)
        {
            narration.Time = clipStart;
            narration.Play();
        }

        plainClock ??= new NarrationClock(World.Clock);
        plainClock.Start(clipStart, narration);
        autoPlaying = true;
        if (first < 0)
        {
            return;
        }

        foreach (var stanza in stanzas!.Skip(first).ToArray())
        {
            if (stanza.IsAlive())
            {
                stanza.AutoPlay(plainClock);
            }
        }
    }

    /// <summary>
    /// Narrates <paramref name="stanza"/> alone: whatever narrates is cancelled, then the clip plays from the stanza's
    /// first word to <paramref name="clipEnd"/> with that stanza's highlights, at the timeline's pace, and stops there.
    /// Needs the narration controls' timeline; without it nothing happens.
    /// </summary>
    internal void PlayStanzaAlone(StanzaObject stanza, float clipStart, float clipEnd)
    {
        if (LiveNarration is not { } timeline)
        {
            return;
        }

        CancelAutoPlay();
        autoPlaying = true;
        timeline.Begin([stanza], clipStart, clipEnd);
    }

    /// <summary>A star word's auto-play step prompted <paramref name="graphics"/>: with the narration controls on, a pause holds their performances.</summary>
    internal void NarrationPrompted(IEnumerable<GTinkerGraphic> graphics)
    {
        if (LiveNarration is not { } timeline)
        {
            return;
        }

        foreach (var graphic in graphics)
        {
            if (graphic.IsAlive())
            {
                timeline.Prompted(graphic.SceneObject);
            }
        }
    }

    /// <summary>Cancels auto-play when it is running.</summary>
    public void RequestCancelAutoPlay()
    {
        if (autoPlaying)
        {
            CancelAutoPlay();
        }
    }

    /// <summary>Stops auto-play: the flag is cleared and every stanza cancels its words' pending steps; harmless when idle.</summary>
    public void CancelAutoPlay()
    {
        autoPlaying = false;
        if (GetComponent<AudioSource>() is { } narration)
        {
            narration.Stop();
        }

        foreach (var stanza in (stanzas ?? []).ToArray())
        {
            if (stanza.IsAlive())
            {
                stanza.CancelAutoPlay();
            }
        }

        LiveNarration?.End();
    }

    /// <summary>A word tap: handed to the word's stanza when that stanza is one of this page's stanzas, else ignored.</summary>
    public void OnMouseDown(GTinkerText tinkerText, bool suppressAnim)
    {
        var stanza = tinkerText.stanza;
        if (stanza.IsAlive() && stanzas is not null && stanzas.Contains(stanza))
        {
            stanza.OnMouseDown(tinkerText, suppressAnim);
        }
    }

    /// <summary>A paired prompt from a graphic: a word is prompted through its stanza; a graphic sends its first paired word back here.</summary>
    public void OnPairedMouseDown(SceneObject pairedObject)
    {
        if (pairedObject.GetComponent<GTinkerText>() is { } word)
        {
            if (word.stanza.IsAlive())
            {
                word.stanza.OnPairedMouseDown(word);
            }
        }
        else if (pairedObject.GetComponent<GTinkerGraphic>() is { } graphic && graphic.sceneManager.IsAlive())
        {
            graphic.sceneManager.OnMouseDown(graphic);
        }
    }

    /// <summary>Every stanza forgets its held words, whatever the pointer phase.</summary>
    public void ResetInputStates(GGameManager.MouseEvents mouseEvent)
    {
        foreach (var stanza in stanzas ?? [])
        {
            if (stanza.IsAlive())
            {
                stanza.ResetInputStates(mouseEvent);
            }
        }
    }

    /// <summary>
    /// How many seconds of the clip <paramref name="word"/> stays lit when the narration reaches it: until the next word
    /// of the page starts, or, when it ends its line or a sentence, until <see cref="LineEndHold"/> after its own end
    /// (never past the next word's start); however short the word is.
    /// </summary>
    public float LitSpan(GTinkerText word)
    {
        var next = NextWord(word, out bool endsLine);
        float untilNext = next is not null && next.startTime > word.startTime ? next.startTime - word.startTime + Handover : float.PositiveInfinity;
        if (!endsLine && !word.EndsSentence() && float.IsFinite(untilNext))
        {
            return untilNext;
        }

        return MathF.Min(MathF.Max(0f, word.playTime) + LineEndHold, untilNext);
    }

    // The word after <word> in page order (across stanzas), and whether <word> is the last of its stanza's line.
    private GTinkerText? NextWord(GTinkerText word, out bool endsLine)
    {
        endsLine = true;
        bool found = false;
        foreach (var stanza in stanzas ?? [])
        {
            if (!stanza.IsAlive())
            {
                continue;
            }

            foreach (var other in stanza.tinkerTexts)
            {
                if (!other.IsAlive())
                {
                    continue;
                }

                if (found)
                {
                    return other;
                }

                if (other == word)
                {
                    found = true;
                    endsLine = other == stanza.tinkerTexts.LastOrDefault(w => w.IsAlive());
                }
            }
        }

        return null;
    }

    // Where the page's narration ends: the latest end of any of its words.
    private float LastWordEnd()
    {
        float end = 0f;
        foreach (var stanza in stanzas ?? [])
        {
            if (stanza.IsAlive())
            {
                foreach (var word in stanza.tinkerTexts)
                {
                    if (word.IsAlive())
                    {
                        end = MathF.Max(end, word.GetEndTime());
                    }
                }
            }
        }

        return end;
    }

    /// <summary>The first stanza and its first word, where auto-play always starts; null when there is no stanza or it has no word.</summary>
    internal (StanzaObject Stanza, GTinkerText Word)? FirstStanzaAndWord()
    {
        if (stanzas is { Count: > 0 } && stanzas[0] is { } stanza && stanza.IsAlive()
            && stanza.tinkerTexts is { Count: > 0 } && stanza.tinkerTexts[0] is { } word && word.IsAlive())
        {
            return (stanza, word);
        }

        return null;
    }
}
