using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along its forward axis (+z unrotated). It converts between screen
/// pixels (origin bottom left), viewport fractions (0 to 1 across the screen) and world points, and
/// builds rays through viewport points. Its view is <see cref="OrthographicSize"/> world units from centre to top.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera" in the current world, or null.</summary>
    public static Camera? Main => World.Current.Rendering.MainCamera;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The distance from the camera to the nearest point it shows.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>The colour the view is cleared to.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>The screen's width over its height.</summary>
    public float Aspect => World.Input.ScreenHeight > 0 ? World.Input.ScreenWidth / (float)World.Input.ScreenHeight : 1f;

    /// <summary>The view's height in world units.</summary>
    public float ViewHeight => 2f * OrthographicSize;

    /// <summary>The view's width in world units.</summary>
    public float ViewWidth => ViewHeight * Aspect;

    /// <summary>The direction the camera looks.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Transform.Rotation);

    /// <summary>The screen's right in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Transform.Rotation);

    /// <summary>The screen's up in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Transform.Rotation);

    /// <summary>Screen pixels to viewport fractions; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / World.Input.ScreenWidth, screen.Y / World.Input.ScreenHeight, screen.Z);

    /// <summary>Viewport fractions to screen pixels; z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * World.Input.ScreenWidth, viewport.Y * World.Input.ScreenHeight, viewport.Z);

    /// <summary>A viewport point to the world point <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Transform.Position + (Right * ((viewport.X - 0.5f) * ViewWidth)) + (Up * ((viewport.Y - 0.5f) * ViewHeight)) + (Forward * viewport.Z);

    /// <summary>A world point to viewport fractions; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var offset = world - Transform.Position;
        return new Vector3(
            (Vector3.Dot(offset, Right) / ViewWidth) + 0.5f,
            (Vector3.Dot(offset, Up) / ViewHeight) + 0.5f,
            Vector3.Dot(offset, Forward));
    }

    /// <summary>Screen pixels to the world point <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A world point to screen pixels; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The ray from the near plane through a viewport point, along the camera's forward axis.</summary>
    public Ray ViewportPointToRay(Vector3 viewport) =>
        new(ViewportToWorldPoint(viewport with { Z = NearClipPlane }), Vector3.Normalize(Forward));

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <inheritdoc />
    protected override void OnEnable() => World.Rendering.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Rendering.Unregister(this);
}
