using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>What the world keeps for drawing: the enabled cameras, the layouts waiting to be rebuilt, and the creation counter of renderers.</summary>
internal sealed class RenderRegistry
{
    private readonly List<Camera> cameras = [];
    private long lastSequence;

    /// <summary>Layout roots marked for a rebuild before the next picking or drawing.</summary>
    public HashSet<RectTransform> PendingLayouts { get; } = [];

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    public long NextSequence() => ++lastSequence;

    public void Register(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    public void Unregister(Camera camera) => cameras.Remove(camera);
}
