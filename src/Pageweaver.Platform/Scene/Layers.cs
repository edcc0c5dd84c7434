namespace Pageweaver.Platform.Scene;

/// <summary>The layer numbers the engine gives meaning to.</summary>
public static class Layers
{
    /// <summary>The layer every object starts on.</summary>
    public const int Default = 0;

    /// <summary>Objects on this layer are never hit by ray casts or picking.</summary>
    public const int IgnoreRaycast = 2;
}
