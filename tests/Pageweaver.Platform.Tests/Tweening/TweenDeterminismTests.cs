/*
 * Plays one mixed set of tweens twice, each time in a new host with new objects, and demands
 * identical results in every frame. Record turns the driven values of each frame into one line of
 * text made of raw float bits, and the test compares the two lists line by line. The set mixes
 * eases, yoyo loops, a speed-based rotation and an endless sequence, so that many paths through
 * the engine are covered.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenDeterminismTests
{
    [Fact]
    public void The_same_tweens_give_the_same_values_frame_by_frame()
    {
        var first = Record();
        var second = Record();

        Assert.Equal(first.Count, second.Count);
        for (int frame = 0; frame < first.Count; frame++)
        {
            Assert.True(first[frame] == second[frame], $"frame {frame} differs: {first[frame]} against {second[frame]}");
        }

        // Two runs in which nothing moved would also be equal, so more than 150 of the 300 lines
        // must differ from one another.
        Assert.True(first.Distinct().Count() > first.Count / 2, "the recorded tweens should be moving");
    }

    /// <summary>Runs a mixed set of tweens for five seconds and records every driven value after every frame.</summary>
    private static List<string> Record()
    {
        using var host = new HeadlessHost();
        var tweens = host.World.Tweens;
        var mover = new SceneObject("Mover");
        var spinner = new SceneObject("Spinner");
        var word = new SceneObject("Word");
        var gauge = word.AddComponent<Gauge>();
        tweens.Move(mover.Transform, new Vector3(7, -3, 0), 1.3f).SetEase(Ease.OutBounce).SetLoops(3, LoopType.Yoyo);
        tweens.Rotate(spinner.Transform, new Vector3(10, 20, 370), 40f, TweenRotateMode.AddLocal).SetSpeedBased().SetEase(Ease.InOutElastic);
        // Scale and Tint overlap in time and Level follows them. The sequence loops without end,
        // so it is still running when the recording stops.
        tweens.Sequence()
            .Insert(0, tweens.Scale(word.Transform, new Vector3(1.5f, 1.5f, 0), 0.7f).SetDelay(0.25f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutBack))
            .Insert(0.1f, tweens.To(gauge, static g => g.Tint, static (g, v) => g.Tint = v, new Vector4(1, 0.9f, 0.1f, 1), 0.9f).SetEase(Ease.InSine))
            .Append(tweens.To(gauge, static g => g.Level, static (g, v) => g.Level = v, 3f, 0.5f))
            .SetLoops(-1, LoopType.Yoyo);

        var values = new List<string>();
        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
            values.Add(string.Join(
                ' ',
                Bits(mover.Transform.Position),
                Bits(spinner.Transform.LocalRotation),
                Bits(word.Transform.LocalScale),
                Bits(gauge.Tint),
                BitConverter.SingleToInt32Bits(gauge.Level)));
        }

        return values;
    }

    /// <summary>
    /// Integer bit patterns allow no tolerance: a difference in the last bit of one component
    /// already changes the text.
    /// </summary>
    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)},{BitConverter.SingleToInt32Bits(v.Z)}";

    private static string Bits(Vector4 v) => $"{Bits(v.AsVector3())},{BitConverter.SingleToInt32Bits(v.W)}";

    private static string Bits(Quaternion q) => Bits(new Vector4(q.X, q.Y, q.Z, q.W));
}
