using System.Diagnostics.CodeAnalysis;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Audio;

/// <summary>
/// Plays an audio clip through the world's audio device. The play position can be set before
/// <see cref="Play"/> to start from there; it goes back to 0 when the clip stops or ends. A pause holds the
/// position, so that <see cref="UnPause"/> plays on from where the clip was.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    [NotCopied]
    private IAudioVoice? voice;
    private float startPosition;
    private float volume = 1f;

    /// <summary>The clip to play, or null; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => clip.IsAlive() ? clip : null;
        set
        {
            if (!ReferenceEquals(clip, value))
            {
                Stop();
                clip = value;
            }
        }
    }

    /// <summary>True when the clip starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>The loudness from 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice is not null)
            {
                voice.Volume = volume;
            }
        }
    }

    /// <summary>True while the clip plays.</summary>
    [MemberNotNullWhen(true, nameof(voice))]
    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>True from <see cref="Pause"/> until the clip plays or stops again.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The play position in seconds; setting it while playing seeks, and before <see cref="Play"/> sets where playing starts.</summary>
    public float Time
    {
        get => IsPlaying ? voice.Position : startPosition;
        set
        {
            float clamped = Clip is { } c ? Math.Clamp(value, 0f, c.Length) : 0f;
            if (Clip is { } named && clamped != value)
            {
                Log.Warning("The play position {0} s lies outside the clip \"{1}\" ({2} s); it is clamped.", value, named.Name, named.Length);
            }

            if (IsPlaying)
            {
                voice.Position = clamped;
            }
            else
            {
                startPosition = clamped;
            }
        }
    }

    /// <summary>Plays the clip from the set position (from 0 unless set); without a clip, or when inactive, nothing plays.</summary>
    public void Play()
    {
        if (Clip is not { } playing || !IsActiveAndEnabled)
        {
            return;
        }

        voice ??= World.Audio.CreateVoice();
        voice.Volume = volume;
        voice.Play(playing, startPosition, Loop);
        startPosition = 0f;
        IsPaused = false;
    }

    /// <summary>
    /// Holds the clip at its play position: a playing clip stops there (the device's voice has no pause of its own),
    /// and a source that is not playing holds the position set for its next play. Without a clip nothing is held.
    /// </summary>
    public void Pause()
    {
        if (Clip is null)
        {
            return;
        }

        float held = Time;
        voice?.Stop();
        startPosition = held;
        IsPaused = true;
    }

    /// <summary>Plays on from the held position after <see cref="Pause"/>; does nothing when the source is not paused.</summary>
    public void UnPause()
    {
        if (IsPaused)
        {
            Play();
        }
    }

    /// <summary>Stops playing; the position goes back to 0 and a pause ends.</summary>
    public void Stop()
    {
        voice?.Stop();
        startPosition = 0f;
        IsPaused = false;
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }
}
