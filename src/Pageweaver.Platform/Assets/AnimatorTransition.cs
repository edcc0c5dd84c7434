namespace Pageweaver.Platform.Assets;

/// <summary>A move from one animator state (any state when <see cref="From"/> is null) to another when a trigger is set.</summary>
public sealed record AnimatorTransition(string? From, string Trigger, string To);
