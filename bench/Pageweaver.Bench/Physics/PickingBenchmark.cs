using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Bench.Physics;

/// <summary>
/// Picking a point, as a tap does (a point cast: every collider containing the point), among 1,000 polygon colliders
/// of 32 corners that all overlap the centre of the view; and a pick that misses every one of them.
/// </summary>
[MemoryDiagnoser]
public class PickingBenchmark
{
    private const int Corners = 32;
    private HeadlessHost? host;

    [Params(1000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var outline = Enumerable.Range(0, Corners)
            .Select(i => (Angle: i * MathF.Tau / Corners, Radius: i % 2 == 0 ? 1f : 0.8f))
            .Select(c => new Vector2(MathF.Cos(c.Angle) * c.Radius, MathF.Sin(c.Angle) * c.Radius))
            .ToArray();
        var random = new Random(7);
        for (int i = 0; i < Colliders; i++)
        {
            var graphic = new SceneObject("graphic" + i);
            graphic.Transform.Position = new Vector3((float)(random.NextDouble() - 0.5) * 0.5f, (float)(random.NextDouble() - 0.5) * 0.5f, i * 0.001f);
            graphic.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0f);
            graphic.Transform.EulerAnglesDegrees = new Vector3(0, 0, i % 360);
            var collider = graphic.AddComponent<PolygonCollider2D>();
            collider.SetPaths([outline]);
            collider.IsTrigger = true;
        }

        host.Step();
        Console.WriteLine($"// {host.World.Physics.Colliders.Count} colliders, {host.World.Physics.RaycastAll(Vector2.Zero, Vector2.Zero).Length} under the centre");
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int PickWhereAllOverlap() => host!.World.Physics.RaycastAll(Vector2.Zero, Vector2.Zero).Length;

    [Benchmark]
    public int PickWhereNoneAre() => host!.World.Physics.RaycastAll(new Vector2(5f, 5f), Vector2.Zero).Length;
}
