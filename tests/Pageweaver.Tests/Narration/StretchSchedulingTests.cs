/*
 * Checks how StretchedClips makes, caches and reports slowed copies of a clip, and how
 * WorkerStretchScheduler orders its work. Status only looks, Prepare asks for a copy through the
 * scheduler, and For answers with the copy itself. The scheduler is static state shared with other
 * tests, so a test puts in its own and Dispose sets the inline one again.
 */
using Pageweaver.Narration;
using Pageweaver.Platform.Assets;
using Pageweaver.TestSupport;

namespace Pageweaver.Tests.Narration;

public sealed class StretchSchedulingTests : IDisposable
{
    // Only guards against a worker that never runs its work hanging the run; no figure is read off it.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Without this, a held scheduler left behind would keep later tests' stretches from ever being
    /// run.
    /// </summary>
    public void Dispose() => StretchedClips.Scheduler = InlineStretchScheduler.Instance;

    /// <summary>
    /// Each call decodes a new clip, so no copy of it exists yet and its status starts as absent.
    /// </summary>
    private static AudioClip Narration(float seconds = 1f) => AudioClip.Decode("narration", TestWav.Silence(seconds));

    [Fact]
    public void A_clip_asked_for_ahead_is_made_once_on_the_scheduler_and_then_answered_at_once()
    {
        var stretches = new HeldStretchScheduler();
        StretchedClips.Scheduler = stretches;
        var clip = Narration();

        Assert.Equal(StretchStatus.Absent, StretchedClips.Status(clip, 0.5f));
        Assert.Equal(StretchStatus.Pending, StretchedClips.Prepare(clip, 0.5f));
        // The second request finds the first still pending and adds no work, which is why only one
        // piece is held.
        Assert.Equal(StretchStatus.Pending, StretchedClips.Prepare(clip, 0.5f));
        Assert.Equal(1, stretches.Held);
        Assert.False(StretchedClips.IsReady(clip, 0.5f));

        stretches.RunAll();

        Assert.Equal(StretchStatus.Ready, StretchedClips.Prepare(clip, 0.5f));
        Assert.Equal(0, stretches.Held);
        var slow = StretchedClips.For(clip, 0.5f);
        Assert.Same(slow, StretchedClips.For(clip, 0.5f));
        // One second at half speed lasts 1 / 0.5 = 2 s.
        Assert.Equal(2f, slow.Length, 3);
        Assert.Null(StretchedClips.FailureOf(clip, 0.5f));
        // Copies are kept per speed, so making the one for 0.5 says nothing about 0.75.
        Assert.Equal(StretchStatus.Absent, StretchedClips.Status(clip, 0.75f));
    }

    [Fact]
    public void A_clip_at_normal_speed_or_no_longer_loaded_is_its_own_copy_and_nothing_is_scheduled()
    {
        var stretches = new HeldStretchScheduler();
        StretchedClips.Scheduler = stretches;
        var clip = Narration();
        var unloaded = Narration();
        unloaded.Unload();

        Assert.Equal(StretchStatus.Ready, StretchedClips.Prepare(clip, 1f));
        Assert.Equal(StretchStatus.Ready, StretchedClips.Prepare(unloaded, 0.5f));
        // An unloaded clip is its own answer even at half speed, so callers get a clip back
        // instead of an error.
        Assert.Same(unloaded, StretchedClips.For(unloaded, 0.5f));
        Assert.Equal(0, stretches.Held);
    }

    [Fact]
    public void A_clip_unloaded_while_it_waits_to_be_slowed_finishes_without_failing()
    {
        var stretches = new HeldStretchScheduler();
        StretchedClips.Scheduler = stretches;
        var clip = Narration();
        StretchedClips.Prepare(clip, 0.5f);

        clip.Unload();
        // The held work now runs against an unloaded clip. It must neither throw nor record a
        // failure, and For then hands back the clip itself.
        stretches.RunAll();

        Assert.Null(StretchedClips.FailureOf(clip, 0.5f));
        Assert.Same(clip, StretchedClips.For(clip, 0.5f));
    }

    [Fact]
    public void Threads_asking_for_the_same_copy_at_once_all_get_the_one_copy()
    {
        var clip = Narration(2f);

        // No Prepare comes first, so the eight callers race to make the copy; all must receive the
        // same object whichever of them wins.
        var copies = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(_ => StretchedClips.For(clip, 0.75f)).ToArray();

        Assert.All(copies, copy => Assert.Same(copies[0], copy));
        Assert.Equal(2f / 0.75f, copies[0].Length, 2);
    }

    [Fact]
    public void The_worker_runs_stretches_off_the_asking_thread_one_at_a_time_the_newest_first()
    {
        var worker = new WorkerStretchScheduler();
        using var firstRunning = new ManualResetEventSlim();
        using var letFirstFinish = new ManualResetEventSlim();
        var order = new List<string>();
        var threads = new List<int>();
        using var allDone = new CountdownEvent(3);
        void Job(string name, Action? inside = null) => worker.Schedule(() =>
        {
            // The lists are written on the worker's thread, and the lock would keep them whole
            // even if two jobs overlapped.
            lock (order)
            {
                order.Add(name);
                threads.Add(Environment.CurrentManagedThreadId);
            }

            inside?.Invoke();
            // Signalled last, so once the countdown reaches zero the lists are complete and can be
            // read without the lock.
            allDone.Signal();
        });

        Job("first", () =>
        {
            firstRunning.Set();
            letFirstFinish.Wait();
        });
        // The first job must occupy the worker before the others are queued. Otherwise the worker
        // might pick "third" first and the expected order would not hold.
        Assert.True(firstRunning.Wait(HangGuard));
        Job("second");
        Job("third");
        letFirstFinish.Set();

        Assert.True(allDone.Wait(HangGuard));
        // While "first" blocks the worker, "second" and "third" wait; on release the newest is
        // taken first, giving third and then second.
        Assert.Equal(["first", "third", "second"], order);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.Single(threads.Distinct());
    }

    [Fact]
    public void A_copy_made_on_the_worker_is_the_one_the_cache_answers_with_afterwards()
    {
        StretchedClips.Scheduler = new WorkerStretchScheduler();
        var clip = Narration(2f);

        // The worker may or may not have finished by now, so both pending and ready are acceptable
        // and only failure is ruled out.
        Assert.NotEqual(StretchStatus.Failed, StretchedClips.Prepare(clip, 0.5f));
        // For is called without waiting for the worker, so it has to deliver the finished copy
        // whatever stage the work has reached.
        var slow = StretchedClips.For(clip, 0.5f);

        Assert.Equal(StretchStatus.Ready, StretchedClips.Status(clip, 0.5f));
        Assert.Same(slow, StretchedClips.For(clip, 0.5f));
        Assert.Equal(4f, slow.Length, 3);
        Assert.Equal(StretchStatus.Ready, StretchedClips.Prepare(clip, 0.5f));
    }
}
