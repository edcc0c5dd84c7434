namespace Pageweaver.Platform.Runtime;

/// <summary>Yielded by a routine to resume after that many seconds of game time (at the earliest the next frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>How long to wait, in seconds of game time.</summary>
    public float Seconds { get; } = seconds;
}
