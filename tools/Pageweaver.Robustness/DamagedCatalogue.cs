namespace Pageweaver.Robustness;

/// <summary>One damaged shelf catalogue, rebuilt from its seed alone.</summary>
/// <param name="Seed">The case's seed.</param>
/// <param name="Description">What was broken, for a person reading a failure.</param>
/// <param name="Text">The catalogue file's bytes, or null for a folder standing in its place.</param>
public sealed record DamagedCatalogue(int Seed, string Description, byte[]? Text);
