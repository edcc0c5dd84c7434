using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>Turns its object clockwise at a steady rate while it is active: the spinner of a cover's loading overlay.</summary>
public sealed class LoadingSpinner : Component
{
    /// <summary>Degrees per second, clockwise.</summary>
    public float m_degreesPerSecond = 270f;

    /// <inheritdoc />
    protected override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = angles.Z - (m_degreesPerSecond * World.Clock.DeltaTime) };
    }
}
