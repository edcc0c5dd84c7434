using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Bench.Tweening;

/// <summary>
/// Starting tweens in bulk, as the cross-library tween benchmark does: 64,000 float tweens and
/// 50,000 position tweens. Each iteration starts from an empty (but grown) pool, so the allocated
/// bytes per iteration divided by the count is the cost per tween created.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class TweenStartBenchmarks
{
    public const int FloatCount = 64_000;
    public const int PositionCount = 50_000;

    private HeadlessHost host = null!;
    private TweenEngine tweens = null!;
    private FloatBox[] boxes = null!;
    private Transform[] transforms = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        tweens = host.World.Tweens;
        boxes = Enumerable.Range(0, FloatCount).Select(_ => new FloatBox()).ToArray();
        transforms = Enumerable.Range(0, PositionCount).Select(i => new SceneObject("Picture" + i).Transform).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationSetup]
    public void EmptyThePool() => tweens.KillAll();

    [Benchmark(Description = "start 64,000 float tweens")]
    public void StartFloatTweens()
    {
        var all = boxes;
        for (int i = 0; i < all.Length; i++)
        {
            tweens.To(all[i], static b => b.Value, static (b, v) => b.Value = v, 10f, 1f);
        }
    }

    [Benchmark(Description = "start 50,000 position tweens")]
    public void StartPositionTweens()
    {
        var all = transforms;
        var end = new Vector3(10, 5, 0);
        for (int i = 0; i < all.Length; i++)
        {
            tweens.Move(all[i], end, 1f);
        }
    }

    [Benchmark(Description = "start 64,000 float tweens and run their first frame")]
    public void StartFloatTweensAndFirstFrame()
    {
        StartFloatTweens();
        tweens.Advance(1f / 60f);
    }
}
