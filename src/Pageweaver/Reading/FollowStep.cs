namespace Pageweaver.Reading;

/// <summary>One word of the page reaching its outcome: its number among the page's words, and the outcome.</summary>
public readonly record struct FollowStep(int Index, WordOutcome Outcome);
