using Pageweaver.Platform.Storage;

namespace Pageweaver.Reading;

/// <summary>
/// A recording played into the reading mode in place of a microphone, at the pace of the game clock from the first
/// call on (real time in a window, the stepped clock headless), then silence. It is read from its file a stretch at a
/// time as it plays (see <see cref="RecordingStream"/>), so a recording of any length takes the same memory.
/// </summary>
public sealed class WavSoundIn : ISoundIn
{
    /// <summary>The most sound one call gives, in samples (a second); a clock that jumps further catches up over the next calls.</summary>
    public const int MostPerTake = SpeechRecogniser.SampleRate;

    private readonly RecordingStream recording;
    private double startTime = double.NaN;
    private long given;
    private bool ended;

    private WavSoundIn(RecordingStream recording) => this.recording = recording;

    /// <summary>
    /// Opens the recording at <paramref name="path"/>, which must be a regular file; throws
    /// <see cref="InvalidDataException"/> for one that is neither WAV nor Ogg Vorbis, is broken or has a rate outside
    /// 8 to 384 kHz, and an <see cref="IOException"/> for one that cannot be read (a FIFO or device is refused without
    /// being opened).
    /// </summary>
    public static WavSoundIn Open(string path) => new(RecordingStream.Open(RegularFile.OpenRead(path)));

    /// <summary>The samples of a recording's bytes (WAV of any sample format, or Ogg Vorbis), as 16 kHz mono.</summary>
    public static short[] Read(byte[] file) => RecordingStream.ReadAll(file);

    /// <inheritdoc />
    public short[] Take(double gameTime)
    {
        if (double.IsNaN(startTime))
        {
            startTime = gameTime;
        }

        long due = (long)Math.Round((gameTime - startTime) * SpeechRecogniser.SampleRate);
        int count = (int)Math.Clamp(due - given, 0, MostPerTake);
        var chunk = new short[count];
        int fromFile = 0;
        while (!ended && fromFile < count)
        {
            int read = recording.Read(chunk.AsSpan(fromFile));
            ended = read == 0;
            fromFile += read;
        }

        given += count;
        return chunk;
    }

    /// <inheritdoc />
    public void Dispose() => recording.Dispose();
}
