using System.Numerics;

namespace Pageweaver.Platform.Assets.Templates;

/// <summary>One object of an object template: name, tag, layer, active flag, local placement, rectangle (user-interface objects), components and children.</summary>
public sealed class TemplateNode
{
    /// <summary>The object's name.</summary>
    public required string Name { get; init; }

    /// <summary>The object's tag.</summary>
    public string Tag { get; init; } = "Untagged";

    /// <summary>The object's layer.</summary>
    public int Layer { get; init; }

    /// <summary>The object's own active flag.</summary>
    public bool Active { get; init; } = true;

    /// <summary>The local position.</summary>
    public Vector3 Position { get; init; }

    /// <summary>The local rotation as Euler angles in degrees.</summary>
    public Vector3 Rotation { get; init; }

    /// <summary>The local scale.</summary>
    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>The rectangle of a user-interface object, or null for a world object.</summary>
    public TemplateRect? Rect { get; init; }

    /// <summary>The components in order.</summary>
    public IReadOnlyList<TemplateComponent> Components { get; init; } = [];

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<TemplateNode> Children { get; init; } = [];
}
