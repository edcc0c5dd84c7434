namespace Pageweaver.Platform.Rendering;

/// <summary>What a draw item draws.</summary>
public enum DrawItemKind
{
    /// <summary>A world sprite quad.</summary>
    Sprite,

    /// <summary>A user-interface image quad (no texture: a plain rectangle of its colour).</summary>
    Image,

    /// <summary>One line of a user-interface text.</summary>
    Text,

    /// <summary>The rounded marker behind a user-interface text, in the item's colour.</summary>
    Marker,
}
