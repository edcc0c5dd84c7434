namespace Pageweaver.Reading;

/// <summary>Where the reading mode's sound comes from: a microphone, or a recording played in as if it were one.</summary>
public interface ISoundIn : IDisposable
{
    /// <summary>
    /// The samples (16 kHz mono) that have come in since the last call. <paramref name="gameTime"/> is the clock's time
    /// in seconds, which a recording is played in by; a microphone gives what it has captured.
    /// </summary>
    short[] Take(double gameTime);
}
