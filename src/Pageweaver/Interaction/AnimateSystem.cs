using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>Animator-driven clip playback of words: the zoom state played again, or a trigger set at a speed that fits a play time.</summary>
public static class AnimateSystem
{
    /// <summary>Plays the actor's "textzoomin" state from the start and clears its "tapme" trigger.</summary>
    public static void ClipResume(SceneObject? i_rcActor)
    {
        if (i_rcActor.IsAlive() && i_rcActor.GetComponent<Animator>() is { } animator)
        {
            animator.Play("textzoomin", -1, 0f);
            animator.ResetTrigger("tapme");
        }
    }

    /// <summary>
    /// Sets the trigger on an actor with an animator and an audio source, at the speed that makes a one-second clip last
    /// <paramref name="i_playTime"/> seconds. A play time of 0 or less is warned about and does nothing.
    /// </summary>
    public static void ClipPlay(SceneObject? i_rcActor, string? i_trigger, float i_playTime)
    {
        if (!ValidateArgs([i_rcActor.IsAlive() ? i_rcActor : null, i_trigger]))
        {
            return;
        }

        if (i_playTime <= 0)
        {
            Log.Warning("ClipPlay needs a play time above 0 seconds, not {0}.", i_playTime);
            return;
        }

        if (i_rcActor!.GetComponent<Animator>() is { } animator && i_rcActor.GetComponent<AudioSource>() is not null)
        {
            animator.Speed = 1f / i_playTime;
            animator.SetTrigger(i_trigger!);
        }
    }

    private static bool ValidateArgs(object?[] i_params)
    {
        if (i_params.Any(p => p is null))
        {
            Log.Warning("One or more required arguments in this method is null. Please provide a value.");
            return false;
        }

        return true;
    }
}
