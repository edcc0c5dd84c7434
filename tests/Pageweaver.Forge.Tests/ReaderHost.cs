using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;

namespace Pageweaver.Forge.Tests;

/// <summary>The reader on the headless host, with a book open in its book scene as a cover tap opens it.</summary>
internal static class ReaderHost
{
    /// <summary>Resets the reader, selects the book <paramref name="fileName"/> of <paramref name="bundle"/> and shows its first page.</summary>
    public static HeadlessHost Open(string data, string streamingAssets, string bundle, string fileName)
    {
        ReaderState.ResetAll();
        ShelfManager.AutoNarrate = false;
        var host = new HeadlessHost(BookScene.Register(new SceneRegistry()), new EnginePaths(data, streamingAssets, Path.Combine(AppContext.BaseDirectory, "Resources")));
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        host.World.Scenes.LoadScene(BookScene.Name);
        host.Step();
        return host;
    }
}
