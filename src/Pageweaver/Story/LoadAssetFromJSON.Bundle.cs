using System.Collections;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Story;

/// <summary>The page loader's bundle steps: opening the selected book's bundle when it is created, and loading a bundle's scene.</summary>
public partial class LoadAssetFromJSON
{
    /// <summary>Loads the first scene the open bundle lists, or, with no bundle open, opens the "books" bundle.</summary>
    public void LoadScene()
    {
        if (ShelfManager.LoadedAssetBundle.IsAlive())
        {
            StartRoutine(nameof(LoadYourAsyncScene), LoadYourAsyncScene(ShelfManager.LoadedAssetBundle.GetAllScenePaths()));
            return;
        }

        try
        {
            ShelfManager.LoadedAssetBundle = AssetBundle.OpenFromStreamingAssets(World.Paths, "books");
        }
        catch (AssetBundleException)
        {
            Log.Error("Failed to load AssetBundle!");
        }
    }

    /// <summary>The routine that loads <paramref name="scenes"/>[0] in place of the current scene and waits, frame by frame, until it is loaded.</summary>
    public IEnumerator LoadYourAsyncScene(string[] scenes)
    {
        if (scenes.Length == 0)
        {
            Log.Warning("The open asset bundle lists no scene to load.");
            yield break;
        }

        var load = World.Scenes.LoadSceneAsync(scenes[0]);
        while (!load.IsDone)
        {
            yield return null;
        }
    }

    /// <summary>
    /// When the loader is created it takes the canvas and reads the story, first opening the selected book's bundle
    /// when none is open or the open one is another book's.
    /// </summary>
    protected override void Awake()
    {
        canvasTransform = Transform;
        var open = ShelfManager.LoadedAssetBundle;
        var selected = ShelfManager.SelectedBookAssetBundle;
        if (open.IsAlive() && (string.IsNullOrEmpty(selected) || open.Name == selected))
        {
            LoadStoryData();
            return;
        }

        Log.Info("Book asset bundle is not loaded, attempting to load it...");
        try
        {
            // One bundle is open per process; a book from another bundle replaces it, so books of any bundle open.
            open?.Unload(true);
            ShelfManager.LoadedAssetBundle = null;
            ShelfManager.LoadedAssetBundle = AssetBundle.OpenFromStreamingAssets(World.Paths, selected ?? string.Empty);
            LoadStoryData();
        }
        catch (Exception ex)
        {
            Log.Error("Failed to load \"" + selected + "\" asset bundle! Message: " + ex.Message);
        }
    }
}
