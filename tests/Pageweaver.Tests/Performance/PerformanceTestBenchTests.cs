/*
 * Runs the performance test bench scene from start to end, with the sample book present and
 * without it. Open registers the scene, points the engine at a temporary data folder and loads the
 * bench; Settle then steps frames until the actor's tweens end. Open has to be called first,
 * because it creates the host that the other steps use.
 */
using System.Numerics;
using Pageweaver.BookBuilder;
using Pageweaver.Performance;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;

namespace Pageweaver.Tests.Performance;

public sealed class PerformanceTestBenchTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test its own folder, so parallel or repeated runs do not meet
    /// each other's files.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "pageweaver-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first, so that it no longer runs on the folder when that is deleted. Both
        // checks allow for a test that failed before Open had finished.
        host?.Dispose();
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    private World Open(string streamingAssets)
    {
        Directory.CreateDirectory(dataFolder);
        host = new HeadlessHost(
            PerformanceTestBench.Register(new SceneRegistry()),
            new EnginePaths(dataFolder, streamingAssets, Path.Combine(dataFolder, "Resources")));
        host.World.Scenes.LoadScene(PerformanceTestBench.Name);
        return host.World;
    }

    /// <summary>
    /// Gives up after 600 frames, ten seconds at 1/60 s, so a tween that does not end fails the
    /// test instead of hanging it.
    /// </summary>
    private void Settle(SceneObject actor) =>
        Assert.True(host!.StepUntil(() => !TweenSystem.IsTweening(actor), 600), "the bench's tweens never ended");

    [Fact]
    public void The_bench_plays_on_the_sample_picture_and_its_keys_undo_redo_and_reset()
    {
        var world = Open(SampleLibrary.StreamingAssets);
        var actor = world.Find(PerformanceTestBench.ActorSprite)!;
        var bench = world.FindObjectOfType<TestManager>()!;
        Assert.Equal("ball", actor.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(PerformanceTestBench.Caption, world.Find("Caption")!.GetComponent<WordText>()!.Text);
        Assert.NotNull(world.Find("Caption")!.GetComponent<WordText>()!.Font);

        // One frame lets the bench start its performances; without it Settle could find the actor
        // idle before anything had begun.
        host!.Step();
        Settle(actor);
        Assert.Equal(3, bench.currentPerformance);
        Near.Equal(bench.endRotation, actor.Transform.EulerAnglesDegrees);

        // Undo steps the counter from 3 to 2 and takes back the last performance, the rotation.
        // Redo plays it again as a tween, hence the second Settle.
        host.PressKey(Key.Z);
        Assert.Equal(2, bench.currentPerformance);
        Near.SameRotation(Quaternion.Identity, actor.Transform.Rotation);

        host.PressKey(Key.Y);
        Settle(actor);
        Assert.Equal(3, bench.currentPerformance);
        Near.Equal(bench.endRotation, actor.Transform.EulerAnglesDegrees);

        // Moves the actor off the origin by hand, so that the reset has a position to restore as
        // well as a rotation.
        actor.Transform.Position = new Vector3(2, 1, 0);
        host.PressKey(Key.R);
        Near.Equal(Vector3.Zero, actor.Transform.Position);
        Near.SameRotation(Quaternion.Identity, actor.Transform.Rotation);
        Near.Equal(Vector3.One, actor.Transform.LocalScale);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Without_the_sample_book_the_bench_says_so_and_still_plays()
    {
        // This folder is never created, so the sample book cannot be found there.
        var world = Open(Path.Combine(dataFolder, "NoBooks"));
        var actor = world.Find(PerformanceTestBench.ActorSprite)!;

        host!.Step();
        Settle(actor);

        Assert.Equal(3, world.FindObjectOfType<TestManager>()!.currentPerformance);
        // The scene must go on after the failure with one warning. The middle of the message,
        // between the fixed start and end, is left unchecked.
        var warning = Assert.Single(host.LogSink.At(LogLevel.Warning));
        Assert.StartsWith("The test bench's sample book \"mycolours\" could not be opened: ", warning);
        Assert.EndsWith(" The performances run on an actor without a picture.", warning);
    }
}
