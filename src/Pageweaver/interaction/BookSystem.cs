using Pageweaver.Platform.Scene;
using Pageweaver.Story;

namespace Pageweaver.Interaction;

/// <summary>Static helpers of the book scene; among them the way other code reaches the page loader.</summary>
public static class BookSystem
{
    /// <summary>The page loader on the scene object named "Canvas", or null when there is no such object or it has no loader.</summary>
    public static LoadAssetFromJSON? GetPageLoader() =>
        World.Current.Find(LoadAssetFromJSON.CanvasObjectName)?.GetComponent<LoadAssetFromJSON>();
}
