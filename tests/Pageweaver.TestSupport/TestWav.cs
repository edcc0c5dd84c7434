using System.Buffers.Binary;

namespace Pageweaver.TestSupport;

/// <summary>Writes 16-bit PCM WAV files for tests.</summary>
public static class TestWav
{
    /// <summary>A WAV file of the interleaved samples, with <paramref name="channels"/> channels at <paramref name="frequency"/> samples per second.</summary>
    public static byte[] Encode(short[] interleaved, int channels, int frequency)
    {
        int dataBytes = interleaved.Length * 2;
        var wav = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(wav.AsSpan(8));
        "fmt "u8.CopyTo(wav.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + (i * 2)), interleaved[i]);
        }

        return wav;
    }

    /// <summary>A mono clip of silence lasting <paramref name="seconds"/> at 8000 samples per second.</summary>
    public static byte[] Silence(float seconds) => Encode(new short[(int)(seconds * 8000)], 1, 8000);
}
