using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Bench.Tweening;

/// <summary>
/// One frame of the tweening library with many tweens running, as the cross-library tween
/// benchmark does: 64,000 float tweens, or 50,000 tweens of transforms' world positions. The
/// tweens loop for ever, so every measured frame evaluates and writes all of them.
/// </summary>
[MemoryDiagnoser]
public class TweenUpdateBenchmarks
{
    private const float FrameDelta = 1f / 60f;

    private HeadlessHost host = null!;
    private TweenEngine tweens = null!;

    [GlobalSetup(Target = nameof(UpdateFloatTweens))]
    public void SetupFloatTweens()
    {
        Begin();
        for (int i = 0; i < TweenStartBenchmarks.FloatCount; i++)
        {
            tweens.To(new FloatBox(), static b => b.Value, static (b, v) => b.Value = v, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        }

        tweens.Advance(FrameDelta);
    }

    [GlobalSetup(Target = nameof(UpdatePositionTweens))]
    public void SetupPositionTweens()
    {
        Begin();
        for (int i = 0; i < TweenStartBenchmarks.PositionCount; i++)
        {
            tweens.Move(new SceneObject("Picture" + i).Transform, new Vector3(10, 5, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        }

        tweens.Advance(FrameDelta);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "update 64,000 float tweens (one frame)")]
    public void UpdateFloatTweens() => tweens.Advance(FrameDelta);

    [Benchmark(Description = "update 50,000 position tweens (one frame)")]
    public void UpdatePositionTweens() => tweens.Advance(FrameDelta);

    private void Begin()
    {
        host = new HeadlessHost();
        tweens = host.World.Tweens;
    }
}
