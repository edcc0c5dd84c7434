using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Raylib_cs;

namespace Pageweaver.Desktop.Audio;

/// <summary>
/// Sound through the native library's audio device (miniaudio): each voice streams its clip, and
/// play positions are read back from the device. A clip the device cannot stream plays silently
/// on a null voice that keeps time, so the page stays in step.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<RaylibAudioVoice> voices = [];
    private readonly NullAudioDevice silent = new();

    private RaylibAudioDevice()
    {
    }

    /// <summary>
    /// Opens the machine's audio device; when none opens, logs one warning and gives the null
    /// device, whose play positions follow game time, so the app runs (in step) without sound.
    /// </summary>
    public static IAudioDevice Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the app runs without sound.");
            return new NullAudioDevice();
        }

        Log.Info("The audio device is open.");
        return new RaylibAudioDevice();
    }

    /// <inheritdoc />
    public IAudioVoice CreateVoice()
    {
        var voice = new RaylibAudioVoice(this, silent.CreateVoice());
        voices.Add(voice);
        return voice;
    }

    /// <inheritdoc />
    public void Update(float deltaTime)
    {
        silent.Update(deltaTime);
        foreach (var voice in voices)
        {
            voice.Update();
        }
    }

    /// <summary>Releases every voice's stream and closes the device.</summary>
    public void Dispose()
    {
        foreach (var voice in voices.ToArray())
        {
            voice.Dispose();
        }

        Raylib.CloseAudioDevice();
    }

    /// <summary>Forgets a voice that was disposed.</summary>
    internal void Remove(RaylibAudioVoice voice) => voices.Remove(voice);
}
