namespace Pageweaver.Platform.Physics2D;

/// <summary>A 2D body: its colliders (on its object and below) take part in trigger contacts. Bodies are moved by code; no forces are simulated.</summary>
public sealed class Rigidbody2D : Scene.Component
{
    /// <summary>How the body moves.</summary>
    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    /// <summary>True when the body is moved only by code.</summary>
    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }
}
