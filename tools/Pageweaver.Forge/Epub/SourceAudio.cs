namespace Pageweaver.Forge.Epub;

/// <summary>An audio file of the book decoded to mono 16-bit samples, up to the time the overlays need.</summary>
/// <param name="Samples">The samples, one per tick of the sample rate.</param>
/// <param name="SampleRate">Samples per second.</param>
internal sealed record SourceAudio(short[] Samples, int SampleRate)
{
    /// <summary>The decoded length in milliseconds.</summary>
    public int Milliseconds => (int)((long)Samples.Length * 1000 / SampleRate);
}
