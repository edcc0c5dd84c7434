using Pageweaver.Platform.Assets;

namespace Pageweaver.Platform.Audio;

/// <summary>One playing sound of an audio device. A clip that does not loop stops at its end, and its position goes back to 0.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>True while the clip plays.</summary>
    bool IsPlaying { get; }

    /// <summary>The play position in seconds into the clip; setting it while playing seeks.</summary>
    float Position { get; set; }

    /// <summary>The loudness from 0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="fromSeconds"/>, replacing whatever this voice played.</summary>
    void Play(AudioClip clip, float fromSeconds, bool loop);

    /// <summary>Stops playing; the position goes back to 0.</summary>
    void Stop();
}
