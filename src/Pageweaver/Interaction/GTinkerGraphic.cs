using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Performance;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.StoryDocument;

namespace Pageweaver.Interaction;

/// <summary>
/// One tappable scene graphic of a page: a tap reports the touch, sets off the graphic's own Click performances and
/// prompts its paired words and graphics; a draggable graphic follows the pointer while held.
/// </summary>
public class GTinkerGraphic : Component
{
    /// <summary>The graphic's record of the story document, shared with the document tree (not a copy).</summary>
    public GameObjectClass? dataTinkerGraphic;

    /// <summary>The words and graphics paired with this graphic, each once, in pairing order.</summary>
    public List<SceneObject> PairedObjects = [];

    /// <summary>The page's scene manager; none when the page has none.</summary>
    public GSManager? sceneManager;

    /// <summary>The page canvas, whose camera brings the pointer onto the page for a drag.</summary>
    public Canvas? myCanvas;

    /// <summary>Frames filled only by the loader's image-list loading; no behaviour reads them.</summary>
    public Sprite?[]? sprite;

    /// <summary>A configuration slot no behaviour reads.</summary>
    public Color resetColor = new(1, 1, 1, 1);

    /// <summary>A configuration slot no behaviour reads; the dispatcher's yellow when the graphic is made.</summary>
    public Color highlightColor = GGameManager.yellow;

    /// <summary>A configuration slot no behaviour reads.</summary>
    public int m_nNavigationPage = -1;

    private Vector2 grabOffset;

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
    /// The drag step: moves the graphic with the pointer, keeping the place where the finger took hold of it
    /// (<see cref="Grab"/>; without one, its pivot goes under the pointer). It stays at its own depth, in front of
    /// what it was drawn in front of, so it goes on answering taps; rotation and scale are unchanged. Without a
    /// camera to bring the pointer onto the page, the graphic stays where it is. Its middle stays inside
    /// <see cref="DragBounds"/>, so it can be left neither off the page nor under a page button.
    /// </summary>
    public void MoveObject()
    {
        if (PointerOnPage() is not { } pointer)
        {
            return;
        }

        var target = pointer + grabOffset;
        var bounds = DragBounds;
        Transform.Position = new Vector3(Math.Clamp(target.X, bounds.XMin, bounds.XMax), Math.Clamp(target.Y, bounds.YMin, bounds.YMax), Transform.Position.Z);
    }

    /// <summary>
    /// Where a dragged picture's middle may go, in world units: the page (19.2 x 10.8 about the origin) less half a unit
    /// at the top and bottom, and less the edge bands where the page buttons stand (every button lies beyond x 7.85).
    /// </summary>
    public static readonly Rect DragBounds = new(-7.7f, -4.9f, 15.4f, 9.8f);

    /// <summary>Remembers where on the graphic the pointer took hold of it, so that a drag moves it without a jump.</summary>
    public void Grab()
    {
        var position = Transform.Position;
        grabOffset = PointerOnPage() is { } pointer ? new Vector2(position.X, position.Y) - pointer : Vector2.Zero;
    }

    /// <summary>
    /// Appends an object to the paired objects unless it is there already, creating the list when it is absent: an
    /// object is prompted once per tap however many triggers pair it, since one prompt sets off all it performs.
    /// </summary>
    public void AddPairedObject(SceneObject i_newPairedObject)
    {
        PairedObjects ??= [];
        if (!PairedObjects.Contains(i_newPairedObject))
        {
            PairedObjects.Add(i_newPairedObject);
        }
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

    /// <summary>The pointer's point on the page, in world x and y, through the camera the page canvas renders with; null without one.</summary>
    private Vector2? PointerOnPage()
    {
        if (!myCanvas.IsAlive() || myCanvas.Camera is not { } camera)
        {
            return null;
        }

        var point = camera.ScreenToWorldPoint(new Vector3(World.Input.PointerPosition, myCanvas.PlaneDistance));
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Whether a collider entering the graphic's area belongs to the object its record names to collide with; nothing follows from it yet.</summary>
    internal bool CollidesWithNamed(Collider2D other) =>
        dataTinkerGraphic is not null && other.IsAlive() && other.SceneObject.Name == dataTinkerGraphic.destroyOnCollision;

    /// <summary>A contact compares the other object's name with the record's <c>destroyOnCollision</c>; no action is tied to a match.</summary>
    protected override void OnTriggerEnter2D(Collider2D other) => CollidesWithNamed(other);
}
