namespace Pageweaver.Platform.Runtime;

/// <summary>Shared rules for things that fall due at a moment of game time.</summary>
internal static class Scheduling
{
    /// <summary>A due time this close to now counts as reached, so sums of frame steps never miss by a rounding error.</summary>
    public const double Tolerance = 1e-6;
}
