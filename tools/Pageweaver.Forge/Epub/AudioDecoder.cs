using NLayer;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Decoders;

namespace Pageweaver.Forge.Epub;

/// <summary>Decodes a book's audio files, of any length, into files of mono samples: MP3 (the EPUB's core audio type, with NLayer, streamed), WAV and Ogg Vorbis (with the engine's decoders).</summary>
internal static class AudioDecoder
{
    /// <summary>Read as "no end": decode the whole file.</summary>
    public const int WholeFile = int.MaxValue;

    // Samples are converted and written out this many at a time, so no file stands in memory decoded.
    private const int Chunk = 1 << 16;

    /// <summary>Decodes the file to mono into a file in <paramref name="folder"/>, up to <paramref name="untilMilliseconds"/> (any length).</summary>
    /// <exception cref="InvalidDataException">The bytes are not audio these decoders read; the message completes "it ...".</exception>
    public static SourceAudio Decode(byte[] data, int untilMilliseconds, string folder)
    {
        if (IsMp3(data))
            return DecodeMp3(data, untilMilliseconds, folder);
        if (WavDecoder.IsWav(data) || OggDecoder.IsOgg(data))
        {
            var clip = AudioClip.Decode("source", data);
            var frames = Math.Min(clip.Samples, (long)clip.Frequency * untilMilliseconds / 1000);
            var interleaved = clip.GetSamples();
            var audio = SourceAudio.Create(folder, clip.Frequency);
            for (long at = 0; at < frames; at += Chunk)
                audio.Append(Mono(interleaved.AsSpan((int)(at * clip.Channels)), clip.Channels, (int)Math.Min(Chunk, frames - at)));
            return audio;
        }
        if (data.Length >= 8 && data.AsSpan(4, 4).SequenceEqual("ftyp"u8))
            throw new InvalidDataException("is MPEG-4 audio (AAC), which the import cannot decode: give an MP3, WAV or Ogg copy with --audio-stand-in");
        throw new InvalidDataException("is not MP3, WAV or Ogg Vorbis audio");
    }

    private static bool IsMp3(byte[] data) =>
        data.Length >= 3 && (data.AsSpan(0, 3).SequenceEqual("ID3"u8) || (data[0] == 0xFF && (data[1] & 0xE0) == 0xE0));

    private static SourceAudio DecodeMp3(byte[] data, int until, string folder)
    {
        SourceAudio? audio = null;
        try
        {
            using var mp3 = new MpegFile(new MemoryStream(data, writable: false));
            if (mp3.SampleRate <= 0 || mp3.Channels <= 0)
                throw new InvalidDataException("is an MP3 file without a readable stream");
            audio = SourceAudio.Create(folder, mp3.SampleRate);
            var wanted = (long)mp3.SampleRate * until / 1000;
            var buffer = new float[Chunk * mp3.Channels];
            long done = 0;
            while (done < wanted)
            {
                var read = mp3.ReadSamples(buffer, 0, (int)Math.Min(buffer.Length, (wanted - done) * mp3.Channels));
                if (read <= 0)
                    break;
                // Kept as mono 16-bit as it is read, so a long file never stands in memory as floats.
                audio.Append(Mono(buffer, mp3.Channels, read / mp3.Channels));
                done += read / mp3.Channels;
            }
            return audio;
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException and not IOException)
        {
            audio?.Dispose();
            throw new InvalidDataException($"is an MP3 file that cannot be decoded ({ex.Message})", ex);
        }
    }

    private static short[] Mono(ReadOnlySpan<float> interleaved, int channels, int frames)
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
