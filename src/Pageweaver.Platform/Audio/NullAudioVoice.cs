/*
 * Tracks the play position of one clip without making sound. Play sets the clip and start, then
 * the device's Update calls Advance with each frame's seconds until the clip ends, loops or is
 * stopped.
 */
using Pageweaver.Platform.Assets;

namespace Pageweaver.Platform.Audio;

/// <summary>A silent voice of the <see cref="NullAudioDevice"/> whose position follows game time.</summary>
internal sealed class NullAudioVoice(NullAudioDevice device) : IAudioVoice
{
    private AudioClip? clip;
    private bool loop;
    private float position;

    /// <inheritdoc />
    public bool IsPlaying { get; private set; }

    /// <inheritdoc />
    public float Position
    {
        get => position;
        set => position = clip is null ? 0f : Math.Clamp(value, 0f, clip.Length);
    }

    /// <inheritdoc />
    public float Volume { get; set; } = 1f;

    /// <inheritdoc />
    public void Play(AudioClip clip, float fromSeconds, bool loop)
    {
        this.clip = clip;
        this.loop = loop;
        // Goes through the property to clamp the start to the clip's length, so the clip field
        // must be set first.
        Position = fromSeconds;
        // An empty clip never starts, which also keeps Advance from taking a remainder by zero.
        IsPlaying = clip.Length > 0f;
    }

    /// <inheritdoc />
    public void Stop()
    {
        IsPlaying = false;
        position = 0f;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Stop();
        device.Remove(this);
    }

    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || clip is null)
        {
            return;
        }

        position += deltaTime;
        if (position >= clip.Length)
        {
            if (loop)
            {
                // Carries the overshoot into the next round: in a 2 s clip, 1.9 s plus a 0.3 s
                // frame lands at about 0.2 s.
                position %= clip.Length;
            }
            else
            {
                Stop();
            }
        }
    }
}
