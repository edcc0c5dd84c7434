using System.Globalization;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Reading;

/// <summary>
/// A recording (WAV of any sample format, or Ogg Vorbis; any channels) read from its stream a stretch at a time as
/// 16 kHz mono, so the memory it takes stays the same whatever the recording's length or what its header claims.
/// Rates outside <see cref="LeastRate"/> to <see cref="MostRate"/> are refused when it is opened.
/// </summary>
public sealed class RecordingStream : IDisposable
{
    /// <summary>The fewest samples per second a recording may have.</summary>
    public const int LeastRate = 8000;

    /// <summary>The most samples per second a recording may have.</summary>
    public const int MostRate = 384000;

    private const int StretchFrames = 4096;

    private readonly IRecordingSamples source;
    private readonly float[] frames;
    private readonly double step;

    // The mono input not yet used up, from input sample number `bufferStart` on.
    private short[] buffer = new short[2 * StretchFrames];
    private int buffered;
    private long bufferStart;
    private long produced;
    private bool ended;

    private RecordingStream(IRecordingSamples source)
    {
        this.source = source;
        frames = new float[StretchFrames * source.Channels];
        step = (double)source.Rate / SpeechRecogniser.SampleRate;
    }

    /// <summary>The samples per second of each channel of the recording.</summary>
    public int Rate => (int)source.Rate;

    /// <summary>The recording's channels.</summary>
    public int Channels => source.Channels;

    /// <summary>
    /// Opens the recording in <paramref name="stream"/> (seekable, from its start), which it then owns; throws an
    /// <see cref="InvalidDataException"/> whose message completes "it ..." for a file that is neither WAV nor Ogg Vorbis,
    /// is broken, or has a rate it refuses.
    /// </summary>
    public static RecordingStream Open(Stream stream)
    {
        IRecordingSamples? source = null;
        try
        {
            Span<byte> start = stackalloc byte[12];
            int got = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            source = WavRecordingSamples.IsWav(start[..got]) ? WavRecordingSamples.Open(stream)
                : OggRecordingSamples.IsOgg(start[..got]) ? OggRecordingSamples.Open(stream)
                : throw new InvalidDataException("is neither a WAV nor an Ogg Vorbis file");
            if (source.Rate is < LeastRate or > MostRate)
            {
                throw new InvalidDataException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"has a rate of {source.Rate} Hz, outside the {LeastRate} to {MostRate} Hz a recording may have"));
            }

            return new RecordingStream(source);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            source?.Dispose();
            stream.Dispose();
            throw new InvalidDataException("it " + (ex is InvalidDataException ? ex.Message : "is cut short in its header"), ex);
        }
        catch
        {
            source?.Dispose();
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the next samples, 16 kHz mono, into <paramref name="into"/>; gives how many, fewer only at the recording's
    /// end. A file that cannot be read on ends there, which the log says.
    /// </summary>
    public int Read(Span<short> into)
    {
        int count = 0;
        while (count < into.Length)
        {
            // Output sample n stands at input position n * rate / 16000, between the input samples `left` and `left + 1`
            // (linear interpolation is enough for speech into a recogniser that works on 8 kHz of bandwidth at most).
            double position = produced * step;
            long left = (long)position;
            if (!ended && left + 1 >= bufferStart + buffered)
            {
                Fill(left);
                continue;
            }

            // The recording ends with the output sample whose time is still inside it.
            if (left >= bufferStart + buffered || (ended && produced >= (bufferStart + buffered) * SpeechRecogniser.SampleRate / source.Rate))
            {
                break;
            }

            int at = (int)(left - bufferStart);
            int right = Math.Min(at + 1, buffered - 1);
            double t = position - left;
            into[count++] = (short)Math.Round((buffer[at] * (1 - t)) + (buffer[right] * t));
            produced++;
        }

        return count;
    }

    /// <summary>Reads a recording's bytes whole as 16 kHz mono: for recordings already in memory.</summary>
    public static short[] ReadAll(byte[] file)
    {
        using var recording = Open(new MemoryStream(file, writable: false));
        var samples = new List<short>();
        var stretch = new short[StretchFrames];
        for (int read; (read = recording.Read(stretch)) > 0;)
        {
            samples.AddRange(stretch.AsSpan(0, read));
        }

        return [.. samples];
    }

    /// <inheritdoc />
    public void Dispose() => source.Dispose();

    /// <summary>Drops the input before <paramref name="keepFrom"/> and reads the next stretch of the file, mixed down to mono.</summary>
    private void Fill(long keepFrom)
    {
        int drop = (int)Math.Clamp(keepFrom - bufferStart, 0, buffered);
        Array.Copy(buffer, drop, buffer, 0, buffered - drop);
        buffered -= drop;
        bufferStart += drop;

        int read;
        try
        {
            read = source.Read(frames);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("The recording played in cannot be read on ({0}); it ends here.", ex.Message);
            read = 0;
        }

        if (read <= 0)
        {
            ended = true;
            return;
        }

        int channels = source.Channels;
        int mono = read / channels;
        if (buffered + mono > buffer.Length)
        {
            Array.Resize(ref buffer, buffered + mono);
        }

        for (int i = 0; i < mono; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                sum += frames[(i * channels) + c];
            }

            buffer[buffered + i] = (short)Math.Clamp(MathF.Round(sum / channels * 32768f), short.MinValue, short.MaxValue);
        }

        buffered += mono;
    }
}
