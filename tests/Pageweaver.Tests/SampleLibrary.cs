namespace Pageweaver.Tests;

/// <summary>The shipped sample library, found from the test assembly up to the repository root.</summary>
public static class SampleLibrary
{
    /// <summary>The repository's StreamingAssets folder: the sample books and their catalogue.</summary>
    public static string StreamingAssets { get; } = global::Pageweaver.Robustness.SampleLibrary.FindStreamingAssets(AppContext.BaseDirectory);
}
