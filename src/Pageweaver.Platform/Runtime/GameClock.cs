namespace Pageweaver.Platform.Runtime;

/// <summary>
/// The one clock of a world: game time, the frame's delta and the frame count, plus the local
/// date and time for time stamps. The host advances it; nothing else reads the wall clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>The local date a headless world's clock starts at, so stamps are reproducible.</summary>
    public static readonly DateTime HeadlessEpoch = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Local);

    private readonly Func<DateTime>? wallClock;
    private readonly bool stepped;

    /// <summary>
    /// Makes a clock; without a wall clock the local time is <see cref="HeadlessEpoch"/> plus game time.
    /// <paramref name="stepped"/> says the host steps game time by a fixed delta, not by real time.
    /// </summary>
    public GameClock(Func<DateTime>? wallClock = null, bool stepped = false)
    {
        this.wallClock = wallClock;
        this.stepped = stepped;
    }

    /// <summary>Seconds of game time since the first frame, which runs at time 0.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>
    /// Game time in double precision, used for scheduling so long runs do not drift. It only ever goes forward (the
    /// hosts step it by a fixed delta or by a monotonic stopwatch), so durations are measured on it: a daylight-saving
    /// change or a correction of the local clock moves <see cref="LocalNow"/>, never this.
    /// </summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Seconds between the previous frame and this one (0 in the first frame).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// True when time is not the device's own: the host steps game time by a fixed delta, or the local time is
    /// <see cref="HeadlessEpoch"/> plus game time. Records dated by such a clock are not of real use.
    /// </summary>
    public bool IsStepped => stepped || wallClock is null;

    /// <summary>The local date and time now.</summary>
    public DateTime LocalNow => wallClock?.Invoke() ?? HeadlessEpoch.AddSeconds(TimeAsDouble);

    /// <summary>Begins a frame that lasts <paramref name="delta"/> seconds after the previous one.</summary>
    internal void BeginFrame(double delta)
    {
        if (FrameCount > 0)
        {
            TimeAsDouble += delta;
            DeltaTime = (float)delta;
        }

        FrameCount++;
    }
}
