using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Interaction;

/// <summary>
/// Narration time: where the reading is in the page clip, in the clip's own seconds, at what speed, and whether it is
/// held. While its voice plays it follows the voice's play position; before the voice starts, once the clip has ended,
/// or on a page without a clip, it runs on the game clock at the speed's rate. Word steps, highlights, star-word prompts
/// and the end of a single line are all timed by asking it how long a stretch of the clip lasts from here.
/// </summary>
public sealed class NarrationClock(GameClock game)
{
    private AudioSource? voice;
    private float anchorPosition;
    private double anchorTime;

    /// <summary>The speed the clip is read at.</summary>
    public NarrationSpeed Speed { get; private set; }

    /// <summary>True from <see cref="Hold"/> until <see cref="Release"/> or the next <see cref="Start"/>: the position stands still.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Where the reading is in the page clip, in the clip's own seconds, whatever the speed.</summary>
    public float Position => IsPaused ? anchorPosition
        : voice is { IsPlaying: true } playing ? playing.Time * Speed.Rate
        : anchorPosition + (float)((game.TimeAsDouble - anchorTime) * Speed.Rate);

    /// <summary>Runs from <paramref name="clipPosition"/>, now, following <paramref name="sounding"/> while it plays.</summary>
    public void Start(float clipPosition, AudioSource? sounding)
    {
        IsPaused = false;
        voice = sounding;
        Anchor(clipPosition);
    }

    /// <summary>Reads on at <paramref name="speed"/> from where it is, following <paramref name="sounding"/>; a held clock stays held.</summary>
    public void Retime(NarrationSpeed speed, AudioSource? sounding)
    {
        float position = Position;
        Speed = speed;
        voice = sounding;
        Anchor(position);
    }

    /// <summary>Holds the position where it is; false when it is held already.</summary>
    public bool Hold()
    {
        if (IsPaused)
        {
            return false;
        }

        Anchor(Position);
        IsPaused = true;
        return true;
    }

    /// <summary>Lets a held position run on from where it was held; false when it is not held.</summary>
    public bool Release()
    {
        if (!IsPaused)
        {
            return false;
        }

        IsPaused = false;
        anchorTime = game.TimeAsDouble;
        return true;
    }

    /// <summary>Ends a hold and stops following a voice, as when a narration is forgotten.</summary>
    public void Stop()
    {
        IsPaused = false;
        voice = null;
    }

    /// <summary>The game seconds from now until the reading reaches <paramref name="clipMoment"/>; 0 for a moment already passed.</summary>
    public float SecondsUntil(float clipMoment) => Math.Max(0f, clipMoment - Position) / Speed.Rate;

    /// <summary>The game seconds that <paramref name="clipSeconds"/> of the clip last at the speed read.</summary>
    public float SecondsFor(float clipSeconds) => clipSeconds / Speed.Rate;

    private void Anchor(float position)
    {
        anchorPosition = position;
        anchorTime = game.TimeAsDouble;
    }
}
