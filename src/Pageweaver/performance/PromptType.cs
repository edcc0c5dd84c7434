namespace Pageweaver.Performance;

/// <summary>
/// Why an actor is asked to perform; performances are registered on an actor under one of these.
/// Story documents give them as their integer values.
/// </summary>
public enum PromptType
{
    /// <summary>A tapped word or graphic prompts itself.</summary>
    Click = 0,

    /// <summary>A tapped or auto-played word or graphic prompts the objects paired with it.</summary>
    PairedClick = 1,

    /// <summary>A registration key that nothing sends.</summary>
    OnPageLoad = 2,

    /// <summary>A registration key that nothing sends.</summary>
    Collision = 3,

    /// <summary>A word being read aloud during auto-play prompts itself.</summary>
    AutoPlay = 4,
}
