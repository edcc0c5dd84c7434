namespace Pageweaver.Robustness;

/// <summary>What a soak saw: per book (in the order given), the live figures and the pages shown after each round, and every fault.</summary>
/// <param name="Samples">Per book, the live figures sampled after each of its rounds.</param>
/// <param name="Pages">Per book, the pages shown on the way to its end page in each round.</param>
/// <param name="Faults">Failures that reached the host or the frame loop, in order.</param>
/// <param name="Taps">Words and graphics tapped in all.</param>
public sealed record SoakResult(IReadOnlyList<IReadOnlyList<LiveCounts>> Samples, IReadOnlyList<IReadOnlyList<int>> Pages, IReadOnlyList<string> Faults, long Taps);
