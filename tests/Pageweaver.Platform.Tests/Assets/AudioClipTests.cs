using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Tests.Fixtures;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets;

public class AudioClipTests
{
    [Fact]
    public void AWavClipHasItsLengthChannelsRateAndSamples()
    {
        short[] samples = [0, 16384, -16384, 32767, -32768, 0];
        var clip = AudioClip.Decode("pop", TestWav.Encode(samples, channels: 2, frequency: 3));

        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(3, clip.Frequency);
        Assert.Equal(3, clip.Samples);
        Assert.Equal(1f, clip.Length, 5);
        Assert.Equal([0f, 0.5f, -0.5f, 32767f / 32768f, -1f, 0f], clip.GetSamples());
    }

    [Fact]
    public void AWavCutShortKeepsTheSamplesItHas()
    {
        var wav = TestWav.Encode(new short[800], channels: 1, frequency: 8000);

        var clip = AudioClip.Decode("cut", wav[..(44 + 400)]);

        Assert.Equal(200, clip.Samples);
        Assert.Equal(0.025f, clip.Length, 5);
    }

    [Fact]
    public void AnOggVorbisClipIsReadThroughItsHeader()
    {
        var clip = AudioClip.Decode("tone", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg")));

        Assert.Equal(AudioFormat.OggVorbis, clip.Format);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(1.5f, clip.Length, 2);
        var samples = clip.GetSamples();
        Assert.Equal(clip.Samples, samples.Length);
        Assert.InRange(samples.Max(), 0.15f, 0.35f);
    }

    [Theory]
    [InlineData("OggS is only the start", "is an Ogg file without a readable Vorbis stream")]
    [InlineData("MThd a midi file", "is neither a WAV nor an Ogg Vorbis file")]
    [InlineData("RIFF\0\0\0\0WAVEjunk", "is a WAV file without samples")]
    public void AFileThatIsNoClipIsRefused(string content, string reason)
    {
        var failure = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("bad", System.Text.Encoding.ASCII.GetBytes(content)));
        Assert.StartsWith(reason, failure.Message);
    }
}
