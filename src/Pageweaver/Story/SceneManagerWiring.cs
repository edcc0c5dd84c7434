using Pageweaver.Interaction;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Story;

/// <summary>
/// The page loader's scene-manager step: the page's scene manager, of the class its <c>script</c> names, made on a new
/// object under the canvas and wired to the arrows, the stanza manager and the input dispatcher.
/// </summary>
internal static class SceneManagerWiring
{
    /// <summary>
    /// Makes and wires the scene manager of the loader's current page. A failed step is reported and the page is
    /// still assembled without (or with a partly wired) scene manager.
    /// </summary>
    public static void Wire(LoadAssetFromJSON loader)
    {
        var pageNumber = LoadAssetFromJSON.pageNumber;
        if (!LoadAssetFromJSON.ValidatePageNumber(pageNumber))
        {
            Log.Error("Unable to validate page index while attempting to load scene manager script.");
            return;
        }

        var sceneScript = LoadAssetFromJSON.sceneScript = LoadAssetFromJSON.PageAt(pageNumber)?.script;
        if (string.IsNullOrEmpty(sceneScript))
        {
            Log.Error("Unable to add Script: " + sceneScript + " to the scene.");
            return;
        }

        if (SceneManagerRegistry.Resolve(sceneScript) is not { } scriptClass)
        {
            Log.Error("Scene script type: " + sceneScript + " does not inherit GSManager. Not adding it to scene manager");
            return;
        }

        var world = loader.World;
        var canvasObject = loader.CanvasTransform.SceneObject;
        var managerObject = new SceneObject(LoadAssetFromJSON.SceneManagerObjectName(pageNumber), canvasObject);
        var manager = (GSManager)managerObject.AddComponent(scriptClass);
        manager.myCanvas = canvasObject.GetComponent<Canvas>();
        if (world.FindWithTag(LoadAssetFromJSON.LeftArrowTag) is { } left)
        {
            manager.Lbutton = left;
        }

        if (world.FindWithTag(LoadAssetFromJSON.RightArrowTag) is { } right)
        {
            manager.Rbutton = right;
        }

        if (canvasObject.GetComponent<GStanzaManager>() is not { } canvasStanzaManager)
        {
            Log.Error("Unable to get Stanza Manager component from " + canvasObject.Name);
            return;
        }

        manager.stanzaManager = canvasStanzaManager;
        canvasStanzaManager.sceneManager = manager;

        if (world.Find(LoadAssetFromJSON.GameManagerObjectName) is not { } gameManagerObject)
        {
            Log.Error("Unable to find \"GameManager\" game object in scene while adding a scene script");
            return;
        }

        if (gameManagerObject.GetComponent<GGameManager>() is not { } dispatcher)
        {
            Log.Error("Unable to get \"GGameManager\" component from game manager object while adding a scene script");
            return;
        }

        manager.gameManager = dispatcher;
        dispatcher.sceneManager = manager;
    }
}
