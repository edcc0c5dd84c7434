using Pageweaver.Interaction;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// The narration's voice: the page clip on the canvas's own source at 1x, or its slowed copy on a source of the
/// timeline's own at a slower speed. It asks for slowed copies (ahead, for the chosen speed only), says whether one is
/// still being made, and reports a clip that cannot be slowed.
/// </summary>
internal sealed class NarrationVoice(AudioSource stretched, Func<AudioSource?> pageSource)
{
    private (AudioClip Clip, NarrationSpeed Speed)? preparedAhead;

    /// <summary>The canvas's source, which holds the page clip; null once the stanza manager is gone.</summary>
    public AudioSource? PageSource => pageSource();

    /// <summary>The source the narration plays through at <paramref name="speed"/>.</summary>
    public AudioSource? At(NarrationSpeed speed) => speed.IsNormal ? PageSource : stretched.IsAlive() ? stretched : null;

    /// <summary>
    /// Asks for the slowed copy of the clip the page now shows at <paramref name="chosen"/>. Only the chosen speed is made
    /// ahead: the other speeds are made when a child picks them, as each copy of a long page is megabytes.
    /// </summary>
    public void PrepareAhead(NarrationSpeed chosen)
    {
        if (PageSource?.Clip is { } clip && !chosen.IsNormal && preparedAhead != (clip, chosen))
        {
            preparedAhead = (clip, chosen);
            StretchedClips.Prepare(clip, chosen.Rate);
        }
    }

    /// <summary>
    /// Asks for the page clip's copy at <paramref name="speed"/> unless it is made or being made, and says where it
    /// stands; a copy made just now, on this thread, counts as still pending for the rest of this frame.
    /// </summary>
    public StretchStatus Prepare(NarrationSpeed speed)
    {
        if (PageSource?.Clip is not { } clip)
        {
            return StretchStatus.Ready;
        }

        bool madeBefore = StretchedClips.Status(clip, speed.Rate) == StretchStatus.Ready;
        var status = StretchedClips.Prepare(clip, speed.Rate);

        // That frame took the stretch's time, which the next frame's game time takes in: starting there keeps the words
        // with the voice, where starting now would put them behind it by the stretch.
        return status == StretchStatus.Ready && !madeBefore ? StretchStatus.Pending : status;
    }

    /// <summary>True while the page clip's copy at <paramref name="speed"/> is still being made.</summary>
    public bool IsWaitingFor(NarrationSpeed speed) =>
        PageSource?.Clip is { } clip && StretchedClips.Status(clip, speed.Rate) == StretchStatus.Pending;

    /// <summary>Reports a page clip that could not be slowed to <paramref name="speed"/> and gives the pace it is read at instead: its own.</summary>
    public NarrationSpeed FallBackFrom(NarrationSpeed speed)
    {
        var clip = PageSource!.Clip!;
        Log.Warning("The narration \"{0}\" could not be slowed to {1}x ({2}); it is read at its own pace.",
            clip.Name, speed.Text, StretchedClips.FailureOf(clip, speed.Rate) ?? "no reason given");
        return NarrationSpeed.Normal;
    }

    /// <summary>Plays the page clip at <paramref name="speed"/> from <paramref name="clipPosition"/> seconds into it; without a clip nothing plays.</summary>
    public void Start(NarrationSpeed speed, float clipPosition)
    {
        var page = PageSource;
        if (page?.Clip is not { } clip || At(speed) is not { } voice)
        {
            return;
        }

        if (voice != page)
        {
            voice.Clip = StretchedClips.For(clip, speed.Rate);
        }

        voice.Time = Math.Min(clipPosition / speed.Rate, voice.Clip!.Length);
        voice.Play();
    }

    /// <summary>Stops the slowed copy, if it plays; the page's own source is the stanza manager's to stop.</summary>
    public void StopStretched()
    {
        if (stretched.IsAlive())
        {
            stretched.Stop();
        }
    }
}
