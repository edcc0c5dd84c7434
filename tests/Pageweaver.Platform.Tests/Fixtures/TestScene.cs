using System.Numerics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Fixtures;

/// <summary>The usual set-up of a page: a main camera ten units back, and a canvas for it.</summary>
public static class TestScene
{
    public static Camera MainCamera(float orthographicSize = 5f)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    public static Canvas Canvas(string name = "Canvas") => new SceneObject(name, null, ui: true).AddComponent<Canvas>();

    /// <summary>A user-interface object under <paramref name="parent"/> at an anchored position with a size, in reference units.</summary>
    public static SceneObject Element(string name, SceneObject parent, Vector2 anchored, Vector2 size)
    {
        var obj = new SceneObject(name, parent, ui: true);
        obj.RectTransform!.SizeDelta = size;
        obj.RectTransform.AnchoredPosition = anchored;
        return obj;
    }
}
