namespace Pageweaver.Performance;

/// <summary>Why an actor is asked to perform; only Click, PairedClick and AutoPlay are ever sent.</summary>
public enum PromptType
{
    /// <summary>The actor itself was tapped.</summary>
    Click = 0,

    /// <summary>A word or graphic paired with the actor was tapped.</summary>
    PairedClick = 1,

    /// <summary>The page was loaded.</summary>
    OnPageLoad = 2,

    /// <summary>The actor collided with another.</summary>
    Collision = 3,

    /// <summary>Narration reached the actor.</summary>
    AutoPlay = 4,
}
