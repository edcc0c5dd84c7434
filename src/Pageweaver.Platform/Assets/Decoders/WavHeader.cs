namespace Pageweaver.Platform.Assets.Decoders;

/// <summary>What the header of a WAV file says about its samples.</summary>
internal readonly record struct WavHeader(int Channels, int Frequency, int BitsPerSample, bool IsFloat, int DataOffset, long Frames);
