namespace Pageweaver.Platform.Tweening;

/// <summary>
/// A reference to one tween or sequence in its engine's pool. It is a small value: copying it is
/// free, and once its tween has completed or been killed every call on it is refused safely, even
/// after the slot has been reused for another tween. Setters return the handle for chaining.
/// </summary>
public readonly struct TweenHandle
{
    internal TweenHandle(TweenEngine engine, int index, int generation)
    {
        Engine = engine;
        Index = index;
        Generation = generation;
    }

    /// <summary>True while the tween is live (playing or paused).</summary>
    public bool IsActive => Engine?.IsLive(this) == true;

    /// <summary>True while the tween is live and not paused (inside a sequence: while the sequence plays).</summary>
    public bool IsPlaying => Engine?.IsPlaying(this) == true;

    internal TweenEngine? Engine { get; }

    internal int Index { get; }

    internal int Generation { get; }

    /// <summary>Waits <paramref name="seconds"/> of game time before the tween starts and reads its start value.</summary>
    public TweenHandle SetDelay(float seconds) => Engine?.SetDelay(this, seconds) ?? this;

    /// <summary>Runs <paramref name="count"/> loops (-1 for ever) of the engine's default loop type; a yoyo of 2 goes there and back.</summary>
    public TweenHandle SetLoops(int count) => Engine is null ? this : SetLoops(count, Engine.Settings.DefaultLoopType);

    /// <summary>Runs <paramref name="count"/> loops (-1 for ever) of <paramref name="loopType"/>; a yoyo of 2 goes there and back.</summary>
    public TweenHandle SetLoops(int count, LoopType loopType) => Engine?.SetLoops(this, count, loopType) ?? this;

    /// <summary>Sets the easing curve of each loop (sequences run their timeline evenly and ignore it).</summary>
    public TweenHandle SetEase(Ease ease) => Engine?.SetEase(this, ease) ?? this;

    /// <summary>
    /// Reads the tween's duration as a speed (units, or degrees for rotations, per second); the length
    /// then follows from the distance when the tween starts. Has no effect once the tween has started.
    /// </summary>
    public TweenHandle SetSpeedBased(bool speedBased = true) => Engine?.SetSpeedBased(this, speedBased) ?? this;

    /// <summary>Gives the tween an identifier (any object) by which it can be found, restarted and killed.</summary>
    public TweenHandle SetId(object? id) => Engine?.SetId(this, id) ?? this;

    /// <summary>Calls <paramref name="callback"/> once when the tween completes after all its loops; killing without completing never calls it.</summary>
    public TweenHandle OnComplete(Action? callback) => Engine?.SetOnComplete(this, callback) ?? this;

    /// <summary>On a sequence, places <paramref name="tween"/> to start at <paramref name="time"/> seconds of its timeline.</summary>
    public TweenHandle Insert(float time, TweenHandle tween) => Engine?.Insert(this, time, tween) ?? this;

    /// <summary>On a sequence, places <paramref name="tween"/> to start where the timeline ends now.</summary>
    public TweenHandle Append(TweenHandle tween) => Engine?.Append(this, tween) ?? this;

    /// <summary>Resumes a paused tween (tweens play as soon as they are made).</summary>
    public TweenHandle Play() => Engine?.Control(this, TweenControl.Play) ?? this;

    /// <summary>Stops the tween where it is; it still counts as tweening.</summary>
    public TweenHandle Pause() => Engine?.Control(this, TweenControl.Pause) ?? this;

    /// <summary>Plays the tween again from its very beginning, start delay included; a property that had begun to move snaps back to where it began.</summary>
    public TweenHandle Restart() => Engine?.Control(this, TweenControl.Restart) ?? this;

    /// <summary>Ends the tween now; with <paramref name="complete"/> it first jumps to its end and calls its completion callback.</summary>
    public void Kill(bool complete = false) => Engine?.Control(this, complete ? TweenControl.Complete : TweenControl.Kill);
}
