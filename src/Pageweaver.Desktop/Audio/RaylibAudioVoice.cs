using System.Runtime.InteropServices;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Raylib_cs;

namespace Pageweaver.Desktop.Audio;

/// <summary>
/// One voice of the audio device: a music stream over the clip's file, fed every frame, with the
/// play position read from the stream. A clip that cannot be streamed plays on a silent voice.
/// </summary>
internal sealed unsafe class RaylibAudioVoice(RaylibAudioDevice device, IAudioVoice silent) : IAudioVoice
{
    private Music music;
    private bool streaming;
    private void* fileCopy;
    private bool loop;
    private float volume = 1f;

    /// <inheritdoc />
    public bool IsPlaying => streaming ? Raylib.IsMusicStreamPlaying(music) : silent.IsPlaying;

    /// <inheritdoc />
    public float Position
    {
        get => streaming ? (IsPlaying ? Raylib.GetMusicTimePlayed(music) : 0f) : silent.Position;
        set
        {
            if (streaming)
            {
                Raylib.SeekMusicStream(music, Math.Clamp(value, 0f, Raylib.GetMusicTimeLength(music)));
            }
            else
            {
                silent.Position = value;
            }
        }
    }

    /// <inheritdoc />
    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            silent.Volume = value;
            if (streaming)
            {
                Raylib.SetMusicVolume(music, value);
            }
        }
    }

    /// <inheritdoc />
    public void Play(AudioClip clip, float fromSeconds, bool loop)
    {
        Unload();
        silent.Stop();
        this.loop = loop;
        if (!Load(clip))
        {
            silent.Play(clip, fromSeconds, loop);
            return;
        }

        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        if (fromSeconds > 0f)
        {
            Raylib.SeekMusicStream(music, fromSeconds);
        }
    }

    /// <inheritdoc />
    public void Stop()
    {
        silent.Stop();
        Unload();
    }

    /// <summary>Feeds the stream for the coming frame; a clip that has ended is released.</summary>
    public void Update()
    {
        if (!streaming)
        {
            return;
        }

        if (Raylib.IsMusicStreamPlaying(music))
        {
            Raylib.UpdateMusicStream(music);
        }
        else if (!loop)
        {
            Unload();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Unload();
        silent.Dispose();
        device.Remove(this);
    }

    private bool Load(AudioClip clip)
    {
        var data = clip.EncodedData.Span;
        if (data.IsEmpty)
        {
            return false;
        }

        // The stream reads the file while it plays, so it gets a copy that cannot move or go away before the stream does.
        fileCopy = NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(fileCopy, data.Length));
        var type = clip.Format == AudioFormat.Wav ? ".wav\0"u8 : ".ogg\0"u8;
        fixed (byte* fileType = type)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)fileCopy, data.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning("The audio clip \"{0}\" cannot be played by the audio device; it runs silently.", clip.Name);
            NativeMemory.Free(fileCopy);
            fileCopy = null;
            return false;
        }

        // The stream takes its length from the file's header and starts the file again when the samples run out before
        // it, so a header that claims more than the file holds would loop it; the clip's length is what the file holds.
        music.FrameCount = (uint)Math.Min(music.FrameCount, clip.Samples);
        music.Looping = loop;
        streaming = true;
        return true;
    }

    private void Unload()
    {
        if (streaming)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            streaming = false;
        }

        if (fileCopy is not null)
        {
            NativeMemory.Free(fileCopy);
            fileCopy = null;
        }
    }
}
