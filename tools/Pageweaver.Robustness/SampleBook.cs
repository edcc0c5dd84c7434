namespace Pageweaver.Robustness;

/// <summary>
/// One book of the sample library as the mutation harness starts from it: the bundle it ships in, the story
/// document the shelf selects, and every file of that bundle, held in memory so each case breaks a fresh copy.
/// </summary>
/// <param name="BundleName">The bundle's name under the streaming-assets folder.</param>
/// <param name="FileName">The story document's file name as the catalogue gives it.</param>
/// <param name="Files">The bundle's files by their path inside the zip.</param>
public sealed record SampleBook(string BundleName, string FileName, IReadOnlyDictionary<string, byte[]> Files)
{
    /// <summary>The bundle index's path inside the zip.</summary>
    public const string IndexPath = "bundle.json";
}
