using Pageweaver.Interaction;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// What a narration has set going: the stanzas it reads, with their words' pending steps and running highlights, and
/// the pictures its star words prompted, with their tweens and one-off frame animations. A pause holds all of it and a
/// resume lets it all go on together, so nothing narration started runs on while the reading stands still.
/// </summary>
internal sealed class NarratedWork
{
    private readonly List<StanzaObject> stanzas = [];
    private readonly List<SceneObject> prompted = [];
    private readonly List<SpriteFrameAnimator> heldAnimations = [];

    /// <summary>True when no narration is under way (none begun, or it was forgotten).</summary>
    public bool IsEmpty => stanzas.Count == 0;

    /// <summary>Takes on the stanzas of a new narration, forgetting the last one's.</summary>
    public void Take(IEnumerable<StanzaObject> narrated)
    {
        Clear();
        stanzas.AddRange(narrated.Where(s => s.IsAlive()));
    }

    /// <summary>Forgets the narration's stanzas and prompted pictures.</summary>
    public void Clear()
    {
        stanzas.Clear();
        prompted.Clear();
        heldAnimations.Clear();
    }

    /// <summary>Counts <paramref name="actor"/> among what the narration set going, so a pause holds its performances too.</summary>
    public void Prompted(SceneObject actor)
    {
        if (!prompted.Contains(actor))
        {
            prompted.Add(actor);
        }
    }

    /// <summary>Schedules every word's step of the narrated stanzas at its moment on <paramref name="clock"/>.</summary>
    public void Schedule(NarrationClock clock)
    {
        for (int i = 0; i < stanzas.Count; i++)
        {
            if (stanzas[i].IsAlive())
            {
                stanzas[i].AutoPlay(clock);
            }
        }
    }

    /// <summary>Moves the steps still to come to their moments on <paramref name="clock"/> (after a change of speed); a held clock keeps them held.</summary>
    public void Reschedule(NarrationClock clock, World world)
    {
        foreach (var word in PendingWords())
        {
            word.CancelInvoke(word.AutoPlay);
            word.Invoke(word.AutoPlay, clock.SecondsUntil(word.startTime));
            if (clock.IsPaused)
            {
                world.DelayedCalls.Pause(word);
            }
        }
    }

    /// <summary>
    /// True while a word's step is still to come. The steps are due in the order of their words' moments, so the last
    /// word's step is the last to run; with no delayed call pending at all, none is (the check the controls make every
    /// frame, which then allocates nothing).
    /// </summary>
    public bool AnyStepPending(World world) =>
        world.DelayedCalls.PendingCount > 0 && LastWord() is { } last && IsStepPending(last);

    /// <summary>Holds the words' pending steps and highlights and the prompted pictures' performances where they are.</summary>
    public void Hold(World world)
    {
        foreach (var word in Words())
        {
            world.DelayedCalls.Pause(word);
            world.Tweens.Pause(word.SceneObject);
        }

        foreach (var actor in prompted.Where(a => a.IsAlive()))
        {
            world.Tweens.Pause(actor);

            // A looping animation is the picture's own idle; a one-off one playing now is the prompt's.
            if (actor.GetComponent<SpriteFrameAnimator>() is { Enabled: true, IsPlaying: true, IsLooping: false } animation)
            {
                animation.Enabled = false;
                heldAnimations.Add(animation);
            }
        }
    }

    /// <summary>Lets everything <see cref="Hold"/> held go on from where it was.</summary>
    public void Release(World world)
    {
        foreach (var word in Words())
        {
            world.DelayedCalls.Resume(word);
            world.Tweens.Play(word.SceneObject);
        }

        foreach (var actor in prompted.Where(a => a.IsAlive()))
        {
            world.Tweens.Play(actor);
        }

        foreach (var animation in heldAnimations.Where(a => a.IsAlive()))
        {
            animation.Enabled = true;
        }

        heldAnimations.Clear();
    }

    private static bool IsStepPending(GTinkerText word) => word.IsInvoking(nameof(GTinkerText.AutoPlay));

    private GTinkerText? LastWord()
    {
        GTinkerText? last = null;
        foreach (var stanza in stanzas)
        {
            if (!stanza.IsAlive())
            {
                continue;
            }

            foreach (var word in stanza.tinkerTexts)
            {
                if (word.IsAlive() && (last is null || word.startTime >= last.startTime))
                {
                    last = word;
                }
            }
        }

        return last;
    }

    private IEnumerable<GTinkerText> Words() =>
        stanzas.Where(s => s.IsAlive()).SelectMany(s => s.tinkerTexts).Where(w => w.IsAlive());

    private GTinkerText[] PendingWords() => Words().Where(IsStepPending).ToArray();
}
