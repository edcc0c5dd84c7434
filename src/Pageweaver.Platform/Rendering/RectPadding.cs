namespace Pageweaver.Platform.Rendering;

/// <summary>Space kept free inside a layout group's rectangle, in local units.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom);
