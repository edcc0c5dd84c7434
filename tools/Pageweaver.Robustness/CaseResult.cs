namespace Pageweaver.Robustness;

/// <summary>What happened when one broken book was opened and read through.</summary>
/// <param name="Book">The case.</param>
/// <param name="Faults">Failures that reached the host or that the frame loop had to catch; empty when the app coped.</param>
/// <param name="Warnings">Warnings logged.</param>
/// <param name="Errors">Errors logged.</param>
/// <param name="FirstErrors">The first few error texts.</param>
/// <param name="Pages">Pages shown, the first included.</param>
/// <param name="Taps">Words and graphics tapped.</param>
/// <param name="Responded">True when, at the end, the app still ran a frame with the back key pressed.</param>
public sealed record CaseResult(MutatedBook Book, IReadOnlyList<string> Faults, int Warnings, int Errors, IReadOnlyList<string> FirstErrors, int Pages, int Taps, bool Responded)
{
    /// <summary>True when the app coped: no fault, and it answered the last input.</summary>
    public bool Passed => Faults.Count == 0 && Responded;

    /// <summary>One line for a report.</summary>
    public override string ToString() =>
        $"seed {Book.Seed} {Book.Kind} ({Book.Description}): pages {Pages}, taps {Taps}, {Errors} errors, {Warnings} warnings" +
        (Passed ? "" : "; FAULTS: " + string.Join(" | ", Faults) + (Responded ? "" : " | did not respond"));
}
