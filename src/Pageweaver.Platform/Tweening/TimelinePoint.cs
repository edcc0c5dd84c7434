namespace Pageweaver.Platform.Tweening;

/// <summary>A moment of a looping timeline: which loop, the time within it along the value's path, its direction, and whether the run is over.</summary>
/// <param name="Loop">The loop the moment falls in, from 0.</param>
/// <param name="Time">Seconds from the start of the path (already mirrored for a loop that runs backwards).</param>
/// <param name="Forward">True when this loop runs from the start towards the end.</param>
/// <param name="Done">True when every loop has run; <paramref name="Time"/> is then the final moment.</param>
internal readonly record struct TimelinePoint(long Loop, double Time, bool Forward, bool Done);
