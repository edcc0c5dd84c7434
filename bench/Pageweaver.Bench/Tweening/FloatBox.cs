namespace Pageweaver.Bench.Tweening;

/// <summary>The target of one float tween.</summary>
public sealed class FloatBox
{
    public float Value { get; set; }
}
