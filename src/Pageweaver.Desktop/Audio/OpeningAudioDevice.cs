using Pageweaver.Platform.Audio;

namespace Pageweaver.Desktop.Audio;

/// <summary>
/// The sound output while it is being opened on another thread. Building a scene asks nothing of the device (a voice is
/// made when a clip first plays, and the device is updated from the first frame on), so the start scene is built
/// meanwhile; anything asked of it before the opening ends waits for it.
/// </summary>
internal sealed class OpeningAudioDevice(Task<IAudioDevice> opening) : IAudioDevice
{
    /// <summary>The device as it opened: the sound card's, or the null device when none could be opened.</summary>
    public IAudioDevice Opened => opening.GetAwaiter().GetResult();

    /// <inheritdoc />
    public IAudioVoice CreateVoice() => Opened.CreateVoice();

    /// <inheritdoc />
    public void Update(float deltaTime) => Opened.Update(deltaTime);
}
