namespace Pageweaver.StoryDocument;

/// <summary>What a trigger makes its graphic do; values outside 6 to 11 build nothing.</summary>
public enum TriggerType
{
    /// <summary>No effect.</summary>
    Activate = 1,

    /// <summary>No effect.</summary>
    Deactivate = 2,

    /// <summary>No effect.</summary>
    FadeIn = 4,

    /// <summary>No effect.</summary>
    FadeOut = 5,

    /// <summary>Tapping the graphic turns to a page.</summary>
    Navigation = 6,

    /// <summary>A sprite-frame animation of the graphic.</summary>
    Animation = 7,

    /// <summary>A pulse in scale of the graphic.</summary>
    Highlight = 8,

    /// <summary>A move of the graphic.</summary>
    Move = 9,

    /// <summary>A rotation of the graphic.</summary>
    Rotate = 10,

    /// <summary>A scaling of the graphic.</summary>
    Scale = 11,
}
