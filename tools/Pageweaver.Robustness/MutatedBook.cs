namespace Pageweaver.Robustness;

/// <summary>One broken book, ready to be opened: the zip bundle's bytes and what was done to it.</summary>
/// <param name="Seed">The case's seed; the same seed always yields the same book.</param>
/// <param name="Kind">The kind of damage.</param>
/// <param name="Description">What exactly was changed, for the log of a failing case.</param>
/// <param name="BundleName">The bundle name the book is opened under.</param>
/// <param name="FileName">The story document the shelf selects.</param>
/// <param name="Zip">The bundle's zip file.</param>
public sealed record MutatedBook(int Seed, MutationKind Kind, string Description, string BundleName, string FileName, byte[] Zip);
