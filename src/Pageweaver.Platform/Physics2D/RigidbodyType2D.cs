namespace Pageweaver.Platform.Physics2D;

/// <summary>How a 2D body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces (the engine applies none: no page needs them).</summary>
    Dynamic,

    /// <summary>Moved only by code.</summary>
    Kinematic,

    /// <summary>Never moves.</summary>
    Static,
}
