using System.Buffers.Binary;
using System.Text;

namespace Pageweaver.Reading;

/// <summary>
/// A WAV recording played into the reading mode in place of a microphone, at the pace of the game clock from the
/// first call on (real time in a window, the stepped clock headless), then silence. It is read whole when made:
/// 16-bit PCM of any rate and channel count, mixed down to mono and brought to 16 kHz.
/// </summary>
public sealed class WavSoundIn : ISoundIn
{
    private readonly short[] samples;
    private double startTime = double.NaN;
    private long given;

    private WavSoundIn(short[] samples) => this.samples = samples;

    /// <summary>Reads the recording at <paramref name="path"/>; throws <see cref="InvalidDataException"/> for a file that is not 16-bit PCM WAV.</summary>
    public static WavSoundIn Open(string path) => new(Read(File.ReadAllBytes(path)));

    /// <summary>The samples of a 16-bit PCM WAV file's bytes, as 16 kHz mono.</summary>
    public static short[] Read(byte[] file)
    {
        if (file.Length < 12 || Encoding.ASCII.GetString(file, 0, 4) != "RIFF" || Encoding.ASCII.GetString(file, 8, 4) != "WAVE")
        {
            throw new InvalidDataException("it is not a WAV file");
        }

        int channels = 0, rate = 0, bits = 0, format = 0;
        int offset = 12;
        while (offset + 8 <= file.Length)
        {
            string id = Encoding.ASCII.GetString(file, offset, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(offset + 4));
            int body = offset + 8;
            if (id == "fmt " && size >= 16 && body + 16 <= file.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                if (format != 1 || bits != 16 || channels < 1 || rate < 1000)
                {
                    throw new InvalidDataException("only 16-bit PCM WAV is read");
                }

                // A recorder that did not know the length when it began writes the largest size; the file's end is the end.
                int length = (int)Math.Min(size, file.Length - body);
                return Resample(Mono(file.AsSpan(body, length), channels), rate);
            }

            offset = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }

        throw new InvalidDataException("it has no sound data");
    }

    /// <inheritdoc />
    public short[] Take(double gameTime)
    {
        if (double.IsNaN(startTime))
        {
            startTime = gameTime;
        }

        long due = (long)Math.Round((gameTime - startTime) * SpeechRecogniser.SampleRate);
        int count = (int)Math.Max(0, due - given);
        var chunk = new short[count];
        int fromFile = (int)Math.Clamp(samples.Length - given, 0, count);
        if (fromFile > 0)
        {
            Array.Copy(samples, given, chunk, 0, fromFile);
        }

        given += count;
        return chunk;
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }

    private static short[] Mono(ReadOnlySpan<byte> data, int channels)
    {
        int frames = data.Length / (2 * channels);
        var mono = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++)
            {
                sum += BinaryPrimitives.ReadInt16LittleEndian(data[(((i * channels) + c) * 2)..]);
            }

            mono[i] = (short)(sum / channels);
        }

        return mono;
    }

    private static short[] Resample(short[] input, int rate)
    {
        if (rate == SpeechRecogniser.SampleRate || input.Length == 0)
        {
            return input;
        }

        // Linear interpolation is enough for speech into a recogniser that works on 8 kHz of bandwidth at most.
        var output = new short[(int)((long)input.Length * SpeechRecogniser.SampleRate / rate)];
        double step = (double)rate / SpeechRecogniser.SampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            double at = i * step;
            int left = (int)at;
            int right = Math.Min(left + 1, input.Length - 1);
            double t = at - left;
            output[i] = (short)Math.Round((input[left] * (1 - t)) + (input[right] * t));
        }

        return output;
    }
}
