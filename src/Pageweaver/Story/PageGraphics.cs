using System.Globalization;
using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Templates;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;
using Pageweaver.StoryDocument;

namespace Pageweaver.Story;

/// <summary>Scene graphics construction: each graphic record of a page becomes a tappable graphic at the scene's root.</summary>
internal static class PageGraphics
{
    /// <summary>Creates every graphic of page <paramref name="i_nPageNumber"/> in the order of its <c>gameObjects</c>.</summary>
    public static void LoadPageData(LoadAssetFromJSON loader, int i_nPageNumber)
    {
        if (!LoadAssetFromJSON.ValidatePageNumber(LoadAssetFromJSON.pageNumber) || !LoadAssetFromJSON.ValidatePageNumber(i_nPageNumber))
        {
            Log.Error("Unable to validate page index while loading page data");
            return;
        }

        if (LoadAssetFromJSON.storyBookJson.pages![i_nPageNumber].gameObjects is not { } records)
        {
            Log.Error("GameObjects reference is null on page: " + i_nPageNumber.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // Every graphic of the page gets the page's scene manager, so one search of the scene serves them all.
        var sceneManager = FindSceneManager(loader.World);
        foreach (var record in records)
        {
            CreateGameObject(loader, record, sceneManager);
        }
    }

    /// <summary>Creates one graphic from its record for the loader's page and appends it to the page's graphics.</summary>
    public static void CreateGameObject(LoadAssetFromJSON loader, GameObjectClass i_rcRecord, GSManager? i_rcSceneManager)
    {
        var bundle = ShelfManager.LoadedAssetBundle;
        var template = bundle.IsAlive() && !string.IsNullOrEmpty(i_rcRecord.imageName) ? bundle.Load<ObjectTemplate>(i_rcRecord.imageName) : null;
        var graphicObject = template is not null ? template.Instantiate() : new SceneObject(i_rcRecord.label);
        if (!string.IsNullOrEmpty(i_rcRecord.tag))
        {
            graphicObject.Tag = i_rcRecord.tag;
        }

        graphicObject.Name = i_rcRecord.label;

        var renderer = graphicObject.GetComponent<SpriteRenderer>();
        if (renderer is not null)
        {
            renderer.SortingOrder = i_rcRecord.orderInLayer;

            // Reading the renderer's own material copies it under an " (Instance)" name; the bundle's material has the plain name.
            var materialName = renderer.Material.Name.Replace(Material.InstanceSuffix, string.Empty, StringComparison.Ordinal);
            if (bundle.IsAlive() && bundle.Load<Material>(materialName) is { } material)
            {
                renderer.Material = new Material(material);
            }
        }

        if (i_rcRecord.Animations is { Length: > 0 } animationNames)
        {
            var animator = graphicObject.AddComponent<SpriteFrameAnimator>();
            animator.Enabled = true;
            var animations = animationNames.Select(name => bundle.IsAlive() ? bundle.Load<SpriteFrameAnimation>(name) : null);
            animator.Initialize(animations, playOnStart: false, startAnimation: animationNames[0]);
        }

        if (renderer is null)
        {
            renderer = graphicObject.AddComponent<SpriteRenderer>();
            renderer.SortingOrder = i_rcRecord.orderInLayer;
        }

        var transform = graphicObject.Transform;
        transform.Position = new Vector3(i_rcRecord.posX, i_rcRecord.posY, i_rcRecord.posZ);
        transform.LocalScale = new Vector3(i_rcRecord.scaleX, i_rcRecord.scaleY, 0f);
        transform.EulerAnglesDegrees = new Vector3(i_rcRecord.rotX, i_rcRecord.rotY, i_rcRecord.rotZ);

        var graphic = graphicObject.AddComponent<GTinkerGraphic>();
        graphic.dataTinkerGraphic = i_rcRecord;
        graphic.sceneManager = i_rcSceneManager;
        graphic.myCanvas = loader.CanvasTransform.SceneObject.GetComponent<Canvas>();
        LoadAssetImage(graphic, i_rcRecord.imageName);

        if (i_rcRecord.destroyOnCollision != "NIL")
        {
            graphicObject.AddComponent<Rigidbody2D>().IsKinematic = true;
        }

        graphicObject.AddComponent<PolygonCollider2D>().IsTrigger = true;
        loader.tinkerGraphicObjects.Add(graphicObject);
    }

    /// <summary>The current page's scene manager, or none when its object does not exist.</summary>
    public static GSManager? FindSceneManager(World world) =>
        world.Find(LoadAssetFromJSON.SceneManagerObjectName(LoadAssetFromJSON.pageNumber))?.GetComponent<GSManager>();

    /// <summary>Looks up the bundle's sprite of that name for a graphic; the graphic shows its template's sprite, so the result is not kept.</summary>
    public static void LoadAssetImage(GTinkerGraphic i_rcGraphic, string i_strName)
    {
        if (ShelfManager.LoadedAssetBundle.IsAlive() && !string.IsNullOrEmpty(i_strName))
        {
            _ = ShelfManager.LoadedAssetBundle.Load<Sprite>(i_strName);
        }
    }

    /// <summary>Makes a copy of the bundle's object template of that name at the scene's root, if the bundle has one; the copy is not kept.</summary>
    public static void LoadAssetFromBundle(string i_strName)
    {
        if (ShelfManager.LoadedAssetBundle.IsAlive() && ShelfManager.LoadedAssetBundle.Load<ObjectTemplate>(i_strName) is { } template)
        {
            _ = template.Instantiate();
        }
    }

    /// <summary>
    /// Places a graphic at (x, y, z) and fills its frames from the bundle's numbered sprites: entry i is the sprite
    /// named base + "-" + (first + i + 1), or none when the bundle lacks it; no entries when last is below first.
    /// </summary>
    public static void LoadAssetImages(GTinkerGraphic i_rcGraphic, string i_strBaseName, int i_nFirst, int i_nLast, int i_nX, int i_nY, int i_nZ)
    {
        i_rcGraphic.Transform.Position = new Vector3(i_nX, i_nY, i_nZ);
        var bundle = ShelfManager.LoadedAssetBundle;
        var frames = new Sprite?[Math.Max(0, i_nLast - i_nFirst + 1)];
        for (int i = 0; i_nFirst + i <= i_nLast; i++)
        {
            var name = i_strBaseName + "-" + (i_nFirst + i + 1).ToString(CultureInfo.InvariantCulture);
            frames[i] = bundle.IsAlive() ? bundle.Load<Sprite>(name) : null;
        }

        i_rcGraphic.sprite = frames;
    }
}
