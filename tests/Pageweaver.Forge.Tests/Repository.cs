/*
 * Finds the repository by climbing from the test binaries' folder to the nearest folder that holds
 * Pageweaver.slnx, and builds the other paths from that root.
 */
namespace Pageweaver.Forge.Tests;

/// <summary>Paths of the repository the tests run in: the sample library's sources and its committed output.</summary>
internal static class Repository
{
    /// <summary>
    /// Searched for once, when the class is first used; a failed search therefore reaches the test
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    public static string StreamingAssets => Path.Combine(Root, "StreamingAssets");

    public static string Bundle(string name) => Path.Combine(StreamingAssets, "AssetBundles", name);

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pageweaver.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The tests run outside the repository: Pageweaver.slnx was not found above " + AppContext.BaseDirectory);
    }
}
