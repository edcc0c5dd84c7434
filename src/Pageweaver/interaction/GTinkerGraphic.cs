using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Performance;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;

namespace Pageweaver.Interaction;

/// <summary>
/// One tappable scene graphic of a page: a tap reports the touch, sets off the graphic's own Click performances and
/// prompts its paired words and graphics; a draggable graphic follows the pointer while held.
/// </summary>
public class GTinkerGraphic : Component
{
    /// <summary>The graphic's record of the story document, shared with the document tree (not a copy).</summary>
    public GameObjectClass? dataTinkerGraphic;

    /// <summary>The words and graphics paired with this graphic, in pairing order; duplicates are possible.</summary>
    public List<SceneObject> PairedObjects = [];

    /// <summary>The page's scene manager; none when the page has none.</summary>
    public GSManager? sceneManager;

    /// <summary>The page canvas, the plane in which the graphic is dragged.</summary>
    public Canvas? myCanvas;

    /// <summary>Frames filled only by the loader's image-list loading; no behaviour reads them.</summary>
    public Sprite?[]? sprite;

    /// <summary>A configuration slot no behaviour reads.</summary>
    public Color resetColor = new(1, 1, 1, 1);

    /// <summary>A configuration slot no behaviour reads; the dispatcher's yellow when the graphic is made.</summary>
    public Color highlightColor = GGameManager.yellow;

    /// <summary>A configuration slot no behaviour reads.</summary>
    public int m_nNavigationPage = -1;

    /// <summary>
    /// The tap: reports the touch as "Graphic_" plus the record's label, performs the graphic's Click performances,
    /// then prompts each paired object once: a word through its own paired tap, anything else with PairedClick.
    /// </summary>
    public void MyOnMouseDown()
    {
        AnalyticsHelper.LogInAppTouch("Graphic_" + dataTinkerGraphic?.label, AnalyticsHelper.FormatTime(World.Clock.LocalNow));
        PerformanceSystem.SendPrompt(SceneObject, SceneObject, PromptType.Click);
        foreach (var paired in PairedObjects.ToArray())
        {
            // A prompt may have turned the page, which removes this graphic and its pairs.
            if (!this.IsAlive())
            {
                return;
            }

            if (!paired.IsAlive())
            {
                continue;
            }

            if (paired.GetComponent<GTinkerText>() is { } word)
            {
                word.OnPairedMouseDown(SceneObject);
            }
            else
            {
                PerformanceSystem.SendPrompt(SceneObject, paired, PromptType.PairedClick);
            }
        }
    }

    /// <summary>
    /// The drag step: puts the graphic's pivot under the pointer, in the plane of the page canvas (its local
    /// point (0, 0) when the pointer cannot be brought into that plane). Rotation and scale are unchanged.
    /// </summary>
    public void MoveObject()
    {
        if (!myCanvas.IsAlive())
        {
            return;
        }

        var canvasTransform = myCanvas.Transform;
        var local = Vector2.Zero;
        if (myCanvas.Camera is { } camera)
        {
            var screen = World.Input.PointerPosition;
            var inPlane = camera.ScreenToWorldPoint(new Vector3(screen, myCanvas.PlaneDistance));
            var point = canvasTransform.InverseTransformPoint(inPlane);
            local = new Vector2(point.X, point.Y);
        }

        Transform.Position = canvasTransform.TransformPoint(new Vector3(local, 0f));
    }

    /// <summary>Appends an object to the paired objects, creating the list when it is absent; duplicates are kept.</summary>
    public void AddPairedObject(SceneObject i_newPairedObject)
    {
        PairedObjects ??= [];
        PairedObjects.Add(i_newPairedObject);
    }

    /// <summary>Whether the graphic's record allows dragging.</summary>
    public bool GetDraggable() => dataTinkerGraphic?.draggable ?? false;

    /// <summary>Allows or forbids dragging; the change is kept in the document tree for the next visit of the page.</summary>
    public void SetDraggable(bool value)
    {
        if (dataTinkerGraphic is not null)
        {
            dataTinkerGraphic.draggable = value;
        }
    }

    /// <summary>Does for this graphic what the scene manager does when the pointer is held on it.</summary>
    public void OnMouseCurrentlyDown()
    {
        if (sceneManager.IsAlive())
        {
            sceneManager.OnMouseCurrentlyDown(this);
        }
    }

    /// <summary>Does for this graphic what the scene manager does when the pointer is released over it.</summary>
    public void MyOnMouseUp()
    {
        if (sceneManager.IsAlive())
        {
            sceneManager.OnMouseUp(this);
        }
    }

    /// <summary>A paired object prompts this graphic's PairedClick performances.</summary>
    public void OnPairedMouseDown(SceneObject pairedObject) => PerformanceSystem.SendPrompt(pairedObject, SceneObject, PromptType.PairedClick);

    /// <summary>A paired word prompts this graphic: the scene manager hears of it first, then the graphic performs its PairedClick performances.</summary>
    public void OnPairedMouseDown(GTinkerText tinkerText)
    {
        if (sceneManager.IsAlive())
        {
            sceneManager.OnPairedMouseDown(tinkerText);
        }

        if (this.IsAlive() && tinkerText.IsAlive())
        {
            PerformanceSystem.SendPrompt(tinkerText.SceneObject, SceneObject, PromptType.PairedClick);
        }
    }

    /// <summary>Asks the scene manager to forward this graphic's first paired word to the stanza manager; the argument is not used.</summary>
    public void OnPairedMouseDown(GTinkerGraphic tinkerGraphic)
    {
        if (sceneManager.IsAlive())
        {
            sceneManager.OnMouseDown(this);
        }
    }

    /// <summary>The x and y of the graphic's world position.</summary>
    public Vector2 GetCoordinates()
    {
        var position = Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    /// <summary>Whether a collider entering the graphic's area belongs to the object its record names to collide with; nothing follows from it yet.</summary>
    internal bool CollidesWithNamed(Collider2D other) =>
        dataTinkerGraphic is not null && other.IsAlive() && other.SceneObject.Name == dataTinkerGraphic.destroyOnCollision;

    /// <summary>A contact compares the other object's name with the record's <c>destroyOnCollision</c>; no action is tied to a match.</summary>
    protected override void OnTriggerEnter2D(Collider2D other) => CollidesWithNamed(other);
}
