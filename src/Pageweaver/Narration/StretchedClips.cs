using System.Globalization;
using System.Runtime.CompilerServices;
using NWaves.Operations;
using NWaves.Operations.Tsm;
using NWaves.Signals;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// Slowed copies of narration clips with the pitch kept (time-scale modification by waveform-similarity overlap-add),
/// made once per clip and speed and kept as long as the original clip is. A copy can be asked for ahead of its use and
/// made on <see cref="Scheduler"/>; the cache may be read and filled from any thread.
/// </summary>
public static class StretchedClips
{
    private static readonly ConditionalWeakTable<AudioClip, Dictionary<float, Task<AudioClip>>> Cache = [];

    /// <summary>Where <see cref="Prepare"/> has its stretches made: at once on the asking thread, unless the host sets a worker.</summary>
    public static IStretchScheduler Scheduler { get; set; } = InlineStretchScheduler.Instance;

    /// <summary>
    /// The clip played at <paramref name="speed"/> times its pace with its pitch kept: the clip itself at 1, else a
    /// copy 1/<paramref name="speed"/> times as long, stretched the first time it is asked for and then reused. A copy
    /// not yet made is made on the calling thread, and one being made elsewhere is waited for (the frame loop asks only
    /// once <see cref="Status"/> is <see cref="StretchStatus.Ready"/>); a failed stretch throws what it threw.
    /// </summary>
    public static AudioClip For(AudioClip clip, float speed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (speed == 1f || !clip.IsAlive())
        {
            return clip;
        }

        return Job(clip, speed, InlineStretchScheduler.Instance).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Asks for the copy of <paramref name="clip"/> at <paramref name="speed"/> to be made on <see cref="Scheduler"/>
    /// unless it is made or being made already, and says where it stands then.
    /// </summary>
    public static StretchStatus Prepare(AudioClip clip, float speed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return speed == 1f || !clip.IsAlive() ? StretchStatus.Ready : StatusOf(Job(clip, speed, Scheduler));
    }

    /// <summary>Where the copy of <paramref name="clip"/> at <paramref name="speed"/> stands; a clip at 1x, or one no longer loaded, is its own copy.</summary>
    public static StretchStatus Status(AudioClip clip, float speed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (speed == 1f || !clip.IsAlive())
        {
            return StretchStatus.Ready;
        }

        if (!Cache.TryGetValue(clip, out var bySpeed))
        {
            return StretchStatus.Absent;
        }

        lock (bySpeed)
        {
            return bySpeed.TryGetValue(speed, out var job) ? StatusOf(job) : StretchStatus.Absent;
        }
    }

    /// <summary>Why the stretch of <paramref name="clip"/> to <paramref name="speed"/> failed, or null when it has not.</summary>
    public static string? FailureOf(AudioClip clip, float speed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Cache.TryGetValue(clip, out var bySpeed))
        {
            return null;
        }

        lock (bySpeed)
        {
            return bySpeed.TryGetValue(speed, out var job) ? job.Exception?.InnerException?.Message : null;
        }
    }

    /// <summary>True when <see cref="For"/> answers at once: at 1x, or when the clip has been stretched to that speed already.</summary>
    public static bool IsReady(AudioClip clip, float speed) => Status(clip, speed) == StretchStatus.Ready;

    /// <summary>
    /// Stretches interleaved samples to play at <paramref name="speed"/> times their pace with the pitch kept; each
    /// channel is stretched on its own and the result is exactly 1/<paramref name="speed"/> times as many frames,
    /// so a moment t of the original lies at t/<paramref name="speed"/> in the copy.
    /// </summary>
    public static float[] Stretch(float[] samples, int channels, int frequency, float speed)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        int frames = samples.Length / channels;
        int stretchedFrames = (int)Math.Round(frames / (double)speed);
        var result = new float[stretchedFrames * channels];
        if (frames == 0)
        {
            return result;
        }

        var channel = new float[frames];
        for (int c = 0; c < channels; c++)
        {
            for (int i = 0; i < frames; i++)
            {
                channel[i] = samples[(i * channels) + c];
            }

            var stretched = Operation.TimeStretch(new DiscreteSignal(frequency, channel, allocateNew: true), 1.0 / speed, TsmAlgorithm.Wsola).Samples;

            // The algorithm's output is a few frames off the exact length; silence pads it or the tail is cut.
            int copied = Math.Min(stretched.Length, stretchedFrames);
            for (int i = 0; i < copied; i++)
            {
                result[(i * channels) + c] = stretched[i];
            }
        }

        return result;
    }

    /// <summary>The stretch of <paramref name="clip"/> to <paramref name="speed"/>: the one asked for before, or a new one handed to <paramref name="scheduler"/>.</summary>
    private static Task<AudioClip> Job(AudioClip clip, float speed, IStretchScheduler scheduler)
    {
        var bySpeed = Cache.GetOrCreateValue(clip);
        TaskCompletionSource<AudioClip> made;
        lock (bySpeed)
        {
            // A copy unloaded since it was made is made again, as a clip never made would be.
            if (bySpeed.TryGetValue(speed, out var known) && !(known.IsCompletedSuccessfully && !known.Result.IsAlive()))
            {
                return known;
            }

            made = new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);
            bySpeed[speed] = made.Task;
        }

        try
        {
            scheduler.Schedule(() =>
            {
                try
                {
                    var samples = Stretch(clip.GetSamples(), clip.Channels, clip.Frequency, speed);
                    made.SetResult(AudioClip.FromSamples(clip.Name + " at " + speed.ToString(CultureInfo.InvariantCulture) + "x", samples, clip.Channels, clip.Frequency));
                }
                catch (Exception ex)
                {
                    // Whatever the decoder or the stretch throws is the clip's failure, read by the frame loop; the worker goes on.
                    made.SetException(ex);
                }
            });
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A scheduler that cannot take the work (no thread to be had) fails the copy rather than leave it pending for ever.
            made.TrySetException(ex);
        }

        return made.Task;
    }

    private static StretchStatus StatusOf(Task<AudioClip> job) => job.Status switch
    {
        TaskStatus.RanToCompletion => job.Result.IsAlive() ? StretchStatus.Ready : StretchStatus.Absent,
        TaskStatus.Faulted or TaskStatus.Canceled => StretchStatus.Failed,
        _ => StretchStatus.Pending,
    };
}
