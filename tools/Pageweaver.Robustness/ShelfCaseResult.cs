namespace Pageweaver.Robustness;

/// <summary>What happened in one damaged-catalogue case.</summary>
/// <param name="Catalogue">The damaged catalogue.</param>
/// <param name="Faults">Failures that reached the host or the frame loop, or messages said twice.</param>
/// <param name="Warnings">Warnings logged.</param>
/// <param name="Errors">Errors logged.</param>
/// <param name="FirstErrors">The first few error texts.</param>
/// <param name="Books">Books the shelf took from the catalogue.</param>
/// <param name="Launches">Cover taps (of two) that brought the book scene in.</param>
/// <param name="Responded">True when, at the end, the app still ran a frame.</param>
public sealed record ShelfCaseResult(DamagedCatalogue Catalogue, IReadOnlyList<string> Faults, int Warnings, int Errors, IReadOnlyList<string> FirstErrors, int Books, int Launches, bool Responded)
{
    /// <summary>True when the app coped: no fault and still running.</summary>
    public bool Passed => Faults.Count == 0 && Responded;

    /// <inheritdoc />
    public override string ToString() =>
        $"catalogue seed {Catalogue.Seed} ({Catalogue.Description}): {Books} books on the shelf, {Launches} launches, {Errors} errors, {Warnings} warnings" +
        (Passed ? "" : "; FAULTS: " + string.Join(" | ", Faults) + (Responded ? "" : " | did not respond"));
}
