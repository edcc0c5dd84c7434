using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Demo;

/// <summary>Turns its object about z at a quarter turn a second.</summary>
internal sealed class Spin : Component
{
    /// <inheritdoc />
    protected override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = angles.Z + (90f * World.Clock.DeltaTime) };
    }
}
