using Pageweaver.Platform.Assets.Decoders;

namespace Pageweaver.TestSupport;

/// <summary>Writes 16-bit PCM WAV files for tests.</summary>
public static class TestWav
{
    /// <summary>A WAV file of the interleaved samples, with <paramref name="channels"/> channels at <paramref name="frequency"/> samples per second.</summary>
    public static byte[] Encode(short[] interleaved, int channels, int frequency) => WavEncoder.Encode(interleaved, channels, frequency);

    /// <summary>A mono clip of silence lasting <paramref name="seconds"/> at 8000 samples per second.</summary>
    public static byte[] Silence(float seconds) => Encode(new short[(int)(seconds * 8000)], 1, 8000);
}
