namespace Pageweaver.Platform.Assets;

/// <summary>How an audio clip's file is encoded.</summary>
public enum AudioFormat
{
    /// <summary>A RIFF WAVE file of PCM or float samples.</summary>
    Wav,

    /// <summary>An Ogg Vorbis file.</summary>
    OggVorbis,
}
