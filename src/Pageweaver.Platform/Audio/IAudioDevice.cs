namespace Pageweaver.Platform.Audio;

/// <summary>
/// The sound output a host gives its world: it makes a voice per audio source and is advanced once
/// at the start of every frame by the frame's game-time delta.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Makes a voice that plays one clip at a time.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Advances the device by a frame of <paramref name="deltaTime"/> seconds.</summary>
    void Update(float deltaTime);
}
