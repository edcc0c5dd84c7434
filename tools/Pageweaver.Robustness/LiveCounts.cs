namespace Pageweaver.Robustness;

/// <summary>What the engine holds alive at one moment: the figures a leak would make grow.</summary>
/// <param name="Objects">Live scene objects.</param>
/// <param name="Components">Live components.</param>
/// <param name="Tweens">Running tweens.</param>
/// <param name="DelayedCalls">Pending delayed calls.</param>
/// <param name="Routines">Running routines.</param>
/// <param name="Textures">Decoded textures not yet unloaded, process-wide.</param>
/// <param name="AudioClips">Audio clips not yet unloaded, process-wide.</param>
public readonly record struct LiveCounts(int Objects, int Components, int Tweens, int DelayedCalls, int Routines, int Textures, int AudioClips)
{
    /// <inheritdoc />
    public override string ToString() => $"{Objects}/{Components}/{Tweens}/{DelayedCalls}/{Routines}/{Textures}/{AudioClips}";
}
