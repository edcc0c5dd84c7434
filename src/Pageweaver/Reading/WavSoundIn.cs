using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Reading;

/// <summary>
/// A WAV recording played into the reading mode in place of a microphone, at the pace of the game clock from the
/// first call on (real time in a window, the stepped clock headless), then silence. It is read whole when made, by the
/// engine's own audio decoding (WAV of any sample format, or Ogg Vorbis), mixed down to mono and brought to 16 kHz.
/// </summary>
public sealed class WavSoundIn : ISoundIn
{
    private readonly short[] samples;
    private double startTime = double.NaN;
    private long given;

    private WavSoundIn(short[] samples) => this.samples = samples;

    /// <summary>
    /// Reads the recording at <paramref name="path"/>, which must be a regular file; throws
    /// <see cref="InvalidDataException"/> for one that is neither WAV nor Ogg Vorbis, and an <see cref="IOException"/>
    /// for one that cannot be read (a FIFO or device is refused without being opened).
    /// </summary>
    public static WavSoundIn Open(string path) => new(Read(RegularFile.ReadAllBytes(path)));

    /// <summary>The samples of a recording's bytes (WAV of any sample format, or Ogg Vorbis), as 16 kHz mono.</summary>
    public static short[] Read(byte[] file)
    {
        AudioClip clip;
        try
        {
            clip = AudioClip.Decode("recording", file);
        }
        catch (InvalidDataException e)
        {
            // The decoder's reasons complete "its file ...".
            throw new InvalidDataException("it " + e.Message, e);
        }

        try
        {
            return Resample(Mono(clip.GetSamples(), clip.Channels), clip.Frequency);
        }
        finally
        {
            clip.Unload();
        }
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

    private static short[] Mono(float[] samples, int channels)
    {
        int frames = samples.Length / channels;
        var mono = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                sum += samples[(i * channels) + c];
            }

            mono[i] = (short)Math.Clamp(MathF.Round(sum / channels * 32768f), short.MinValue, short.MaxValue);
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
