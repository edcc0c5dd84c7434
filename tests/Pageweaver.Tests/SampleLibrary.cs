namespace Pageweaver.Tests;

/// <summary>The shipped sample library, found from the test assembly up to the repository root.</summary>
public static class SampleLibrary
{
    /// <summary>The repository's StreamingAssets folder: the sample books and their catalogue.</summary>
    public static string StreamingAssets { get; } = Find();

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pageweaver.slnx")))
            {
                return Path.Combine(folder.FullName, "StreamingAssets");
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: Pageweaver.slnx was not found above " + AppContext.BaseDirectory);
    }
}
