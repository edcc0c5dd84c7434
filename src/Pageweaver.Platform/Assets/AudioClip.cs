using Pageweaver.Platform.Assets.Decoders;

namespace Pageweaver.Platform.Assets;

/// <summary>
/// A sound: its encoded file, channel count, sample rate, length and samples. The header is read
/// when the clip loads; the samples are decoded when first asked for.
/// </summary>
public sealed class AudioClip : Asset
{
    private static int liveCount;
    private byte[] data;
    private float[]? samples;

    private AudioClip(string name, byte[] data, AudioFormat format, int channels, int frequency, long frames)
        : base(name)
    {
        this.data = data;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Samples = frames;
        Interlocked.Increment(ref liveCount);
    }

    /// <summary>Clips of this process that hold their sound: read and not yet unloaded.</summary>
    public static int LiveCount => Volatile.Read(ref liveCount);

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.AudioClip;

    /// <summary>How the file is encoded.</summary>
    public AudioFormat Format { get; }

    /// <summary>The number of channels.</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>The number of samples per channel.</summary>
    public long Samples { get; }

    /// <summary>The length in seconds.</summary>
    public float Length => (float)((double)Samples / Frequency);

    /// <summary>The file as stored, for an audio device that decodes it itself.</summary>
    public ReadOnlyMemory<byte> EncodedData => data;

    /// <summary>Reads a WAV or Ogg Vorbis file; anything else raises an <see cref="InvalidDataException"/> whose message completes "its file ...".</summary>
    public static AudioClip Decode(string name, byte[] data)
    {
        if (WavDecoder.IsWav(data))
        {
            var wav = WavDecoder.ReadHeader(data);
            return new AudioClip(name, data, AudioFormat.Wav, wav.Channels, wav.Frequency, wav.Frames);
        }

        if (OggDecoder.IsOgg(data))
        {
            var (channels, frequency, frames) = OggDecoder.ReadHeader(data);
            return new AudioClip(name, data, AudioFormat.OggVorbis, channels, frequency, frames);
        }

        throw new InvalidDataException("is neither a WAV nor an Ogg Vorbis file");
    }

    /// <summary>
    /// Makes a clip from samples (channels interleaved, from -1 to 1), which become the clip's samples as given; for
    /// devices that decode files themselves it is stored as a 16-bit PCM WAV file.
    /// </summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        var clip = new AudioClip(name, WavEncoder.Encode(samples, channels, frequency), AudioFormat.Wav, channels, frequency, samples.Length / channels);
        clip.samples = samples;
        return clip;
    }

    /// <summary>Every sample, channels interleaved, from -1 to 1; decoded once and kept until the clip unloads.</summary>
    public float[] GetSamples()
    {
        if (IsDestroyed)
        {
            return [];
        }

        return samples ??= Format == AudioFormat.Wav ? WavDecoder.ReadSamples(data) : OggDecoder.ReadSamples(data, Channels, Samples);
    }

    /// <inheritdoc />
    protected override void OnUnload()
    {
        data = [];
        samples = null;
        Interlocked.Decrement(ref liveCount);
    }
}
