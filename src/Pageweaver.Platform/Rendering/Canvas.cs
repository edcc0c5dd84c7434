using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// The root of a user interface, drawn after the world with its camera (the main camera unless set),
/// <see cref="PlaneDistance"/> in front of it. Its rectangle is <see cref="ReferenceHeight"/> reference
/// units tall (and 1920 wide at 16:9; the width follows the screen's shape), scaled by
/// <see cref="ScaleFactor"/> world units per reference unit so it fills the camera's view. Elements under
/// it therefore live in world space, and words and pictures are picked by one world-space 2D test.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The reference width at 16:9.</summary>
    public const float ReferenceWidth = 1920f;

    /// <summary>The reference height.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>The camera the canvas is placed for; null for the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The distance in front of the camera at which the canvas stands.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>World units per reference unit: the camera's view height over 1080 (1 without a camera).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's rectangle transform.</summary>
    public RectTransform RectTransform => SceneObject.RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));

    /// <summary>The camera the canvas is placed for now, or null.</summary>
    public Camera? Camera => WorldCamera.IsAlive() ? WorldCamera : World.Rendering.MainCamera;

    /// <summary>Places a root canvas in front of its camera and sizes it to the view; a canvas under another follows its parent.</summary>
    public void Refresh()
    {
        var rect = RectTransform;
        if (SceneObject.Parent?.GetComponentInParent<Canvas>() is not null)
        {
            return;
        }

        var camera = Camera;
        float aspect = camera?.Aspect ?? (ReferenceWidth / ReferenceHeight);
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(ReferenceHeight * aspect, ReferenceHeight);
        if (camera is null)
        {
            ScaleFactor = 1f;
            return;
        }

        ScaleFactor = camera.ViewHeight / ReferenceHeight;
        rect.Position = camera.Transform.Position + (camera.Forward * PlaneDistance);
        rect.Rotation = camera.Transform.Rotation;
        rect.LocalScale = new Vector3(ScaleFactor);
    }

    /// <summary>Converts a screen point to this canvas's world plane in x and y.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        if (Camera is not { } camera)
        {
            return screen;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screen, PlaneDistance));
        return new Vector2(world.X, world.Y);
    }

    /// <inheritdoc />
    protected override void Awake() => Refresh();

    /// <inheritdoc />
    protected override void OnEnable() => Refresh();
}
