using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>
/// The controller of the shelf scene, and the owner of the process-wide book selection: which book's story
/// document to read, from which asset bundle, the bundle opened for it, and the auto-narrate switch.
/// </summary>
public class ShelfManager : Component
{
    /// <summary>Base name of the selected book's story document (without ".json") inside its asset bundle; absent until a launch.</summary>
    public static string? SelectedBookFileName;

    /// <summary>File name of the selected book's asset bundle under the streaming-assets folder "AssetBundles"; absent until a launch.</summary>
    public static string? SelectedBookAssetBundle;

    /// <summary>The asset bundle the book scene reads the selected book from; opened by the page loader when none is open.</summary>
    public static AssetBundle? LoadedAssetBundle;

    /// <summary>Whether pages narrate themselves when they open; on at app start.</summary>
    public static bool AutoNarrate = true;

    /// <summary>Puts the book selection back as at app start, closing the open bundle; the reader's reset calls it.</summary>
    internal static void ResetSelection()
    {
        LoadedAssetBundle?.Unload(true);
        LoadedAssetBundle = null;
        SelectedBookFileName = null;
        SelectedBookAssetBundle = null;
        AutoNarrate = true;
    }
}
