namespace Pageweaver.Platform.Audio;

/// <summary>
/// An audio device that makes no sound but keeps time: each playing voice's position advances with
/// game time and a clip stops at its end (or starts over when it loops). Headless worlds use it, and
/// the desktop host falls back to it when no sound card opens.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<NullAudioVoice> voices = [];

    /// <inheritdoc />
    public IAudioVoice CreateVoice()
    {
        var voice = new NullAudioVoice(this);
        voices.Add(voice);
        return voice;
    }

    /// <inheritdoc />
    public void Update(float deltaTime)
    {
        foreach (var voice in voices)
        {
            voice.Advance(deltaTime);
        }
    }

    internal void Remove(NullAudioVoice voice) => voices.Remove(voice);
}
