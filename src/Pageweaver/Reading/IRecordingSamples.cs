namespace Pageweaver.Reading;

/// <summary>The samples of a recording's file read a stretch at a time, channels interleaved, from -1 to 1.</summary>
internal interface IRecordingSamples : IDisposable
{
    /// <summary>The channels the file's samples are interleaved over.</summary>
    int Channels { get; }

    /// <summary>The samples per second (of each channel) the file says it holds, as it says it.</summary>
    long Rate { get; }

    /// <summary>Reads the next whole frames into <paramref name="into"/>; gives the samples read, 0 at the end.</summary>
    int Read(float[] into);
}
