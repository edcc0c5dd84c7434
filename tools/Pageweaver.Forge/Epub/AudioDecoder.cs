using NLayer;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Decoders;

namespace Pageweaver.Forge.Epub;

/// <summary>Decodes a book's audio files: MP3 (the EPUB's core audio type, with NLayer), WAV and Ogg Vorbis (with the engine's decoders).</summary>
internal static class AudioDecoder
{
    /// <summary>The longest stretch of one file that is decoded, so a large file cannot exhaust memory: 30 minutes.</summary>
    public const int MaxMilliseconds = 30 * 60 * 1000;

    /// <summary>Decodes the file to mono, up to <paramref name="untilMilliseconds"/> (capped at <see cref="MaxMilliseconds"/>).</summary>
    /// <exception cref="InvalidDataException">The bytes are not audio these decoders read; the message completes "it ...".</exception>
    public static SourceAudio Decode(byte[] data, int untilMilliseconds)
    {
        var until = Math.Min(untilMilliseconds, MaxMilliseconds);
        if (IsMp3(data))
            return DecodeMp3(data, until);
        if (WavDecoder.IsWav(data) || OggDecoder.IsOgg(data))
        {
            var clip = AudioClip.Decode("source", data);
            if (clip.Samples > (long)clip.Frequency * MaxMilliseconds / 1000)
                throw new InvalidDataException($"is longer than the {MaxMilliseconds / 60000} minutes the import reads of one file");
            var frames = (int)Math.Min(clip.Samples, (long)clip.Frequency * until / 1000);
            return new SourceAudio(Mono(clip.GetSamples(), clip.Channels, frames), clip.Frequency);
        }
        if (data.Length >= 8 && data.AsSpan(4, 4).SequenceEqual("ftyp"u8))
            throw new InvalidDataException("is MPEG-4 audio (AAC), which the import cannot decode: give an MP3, WAV or Ogg copy with --audio-stand-in");
        throw new InvalidDataException("is not MP3, WAV or Ogg Vorbis audio");
    }

    private static bool IsMp3(byte[] data) =>
        data.Length >= 3 && (data.AsSpan(0, 3).SequenceEqual("ID3"u8) || (data[0] == 0xFF && (data[1] & 0xE0) == 0xE0));

    private static SourceAudio DecodeMp3(byte[] data, int until)
    {
        try
        {
            using var mp3 = new MpegFile(new MemoryStream(data, writable: false));
            if (mp3.SampleRate <= 0 || mp3.Channels <= 0)
                throw new InvalidDataException("is an MP3 file without a readable stream");
            var wanted = (long)mp3.SampleRate * until / 1000;
            var samples = new List<short>();
            var buffer = new float[16384 * mp3.Channels];
            while (samples.Count < wanted)
            {
                var read = mp3.ReadSamples(buffer, 0, (int)Math.Min(buffer.Length, (wanted - samples.Count) * mp3.Channels));
                if (read <= 0)
                    break;
                // Kept as mono 16-bit as it is read, so a long file never stands in memory as floats.
                samples.AddRange(Mono(buffer, mp3.Channels, read / mp3.Channels));
            }
            return new SourceAudio([.. samples], mp3.SampleRate);
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"is an MP3 file that cannot be decoded ({ex.Message})", ex);
        }
    }

    private static short[] Mono(float[] interleaved, int channels, int frames)
    {
        var mono = new short[frames];
        for (var i = 0; i < frames; i++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
                sum += interleaved[i * channels + c];
            mono[i] = (short)Math.Clamp(MathF.Round(sum / channels * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return mono;
    }
}
