using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Interaction;

/// <summary>
/// The input dispatcher of the book scene: every frame it picks the colliders under the primary pointer, front-most
/// (smallest local z) first, and hands that object to the page's scene manager as a down, held or up event (a
/// draggable graphic keeps the held and up events of the press that landed on it). It also
/// offers the home action and the auto-narrate action, and is registered process-wide as <see cref="Instance"/>.
/// </summary>
public class GGameManager : Component
{
    /// <summary>The scene of the shelf, which the home action opens.</summary>
    public const string ShelfSceneName = "shelf";

    /// <summary>No behaviour reads it.</summary>
    public static bool mousepressed;

    /// <summary>The default highlight colour of every graphic; its alpha is 249 as stored, not 249/255, and is clamped only when drawn.</summary>
    public static Color yellow = InitialYellow;

    /// <summary>No behaviour reads it.</summary>
    public static int j = 1;

    /// <summary>No behaviour reads it.</summary>
    public static AudioSource[]? sounds;

    private static readonly Color InitialYellow = new(0.92941177f, 0.9529412f, 0f, 249.0f);

    private static GGameManager? instance;

    private SceneObject? dragged;

    /// <summary>
    /// How far the pointer may travel, as a share of the screen's width (half a page-turn swipe), between a press on a
    /// picture and its release for the two to be a tap on it.
    /// </summary>
    public const float TapSlopShare = 0.05f;

    // A picture pressed and not yet let go: its tap waits for the release, so a swipe begun on it is a page turn only.
    private SceneObject? pressedPicture;
    private Vector2 pressedAt;

    /// <summary>The current page's scene manager, which receives every event; set by the page loader on every page load.</summary>
    public GSManager? sceneManager;

    /// <summary>The stanza manager driven by <see cref="AutoNarrate"/>; authored in the book scene.</summary>
    public GStanzaManager? stanzaManager;

    /// <summary>Authored; no behaviour reads it.</summary>
    public Canvas? myCanvas;

    /// <summary>No behaviour reads it.</summary>
    public bool isOpen;

    /// <summary>Authored; no behaviour reads it.</summary>
    public Sprite? down;

    /// <summary>Authored; no behaviour reads it.</summary>
    public Sprite? up;

    /// <summary>Authored; no behaviour reads it.</summary>
    public Sprite? narrateOn;

    /// <summary>Authored; no behaviour reads it.</summary>
    public Sprite? narrateOff;

    /// <summary>Authored; no behaviour reads it.</summary>
    public Button? upArrow;

    /// <summary>Authored; no behaviour reads it.</summary>
    public Button? home;

    /// <summary>Authored; no behaviour reads it.</summary>
    public Button? read;

    /// <summary>No behaviour reads it.</summary>
    public int i = 1;

    /// <summary>The pointer phase in which nothing was under the pointer, as handed to the resets.</summary>
    public enum MouseEvents
    {
        /// <summary>The pointer went down this frame.</summary>
        MouseDown = 0,

        /// <summary>The pointer is held down.</summary>
        MouseCurrentlyDown = 1,

        /// <summary>The pointer came up this frame.</summary>
        MouseUp = 2,
    }

    /// <summary>The registered dispatcher, or null when none is registered or its object has been destroyed.</summary>
    public static GGameManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Runs the current scene manager's page start again, whichever scene was loaded.</summary>
    public void OnSceneLoaded(string i_sceneName)
    {
        if (sceneManager.IsAlive())
        {
            sceneManager.OnPageStart();
        }
    }

    /// <summary>Runs the current scene manager's page start again; for authored controls of the book scene.</summary>
    public void LoadSceneManager()
    {
        if (sceneManager.IsAlive())
        {
            sceneManager.OnPageStart();
        }
    }

    /// <summary>The home action: reports the "Button_Home" touch and opens the shelf scene in place of the book scene.</summary>
    public void MenuClick()
    {
        AnalyticsHelper.LogInAppTouch("Button_Home", AnalyticsHelper.FormatTime(World.Clock.LocalNow));
        World.Scenes.LoadScene(ShelfSceneName);
    }

    /// <summary>With the shelf's auto-narrate switch on, starts auto-play from the page's first word unless it already runs.</summary>
    public void AutoNarrate()
    {
        if (!ShelfManager.AutoNarrate || !stanzaManager.IsAlive())
        {
            return;
        }

        if (stanzaManager.FirstStanzaAndWord() is var (stanza, word))
        {
            stanzaManager.RequestAutoPlay(stanza, word);
        }
    }

    /// <summary>
    /// The objects whose 2D colliders lie under a screen point (pixels, origin bottom left), smallest local z first; of
    /// two at the same z, two words go nearer first (their touch areas overlap in the space between them) and two
    /// pictures in the order they are drawn, the one on top first.
    /// </summary>
    internal List<SceneObject> PickGameObjects(Vector3 screenPos)
    {
        var picked = new List<SceneObject>();
        if (Camera.Main is not { } camera)
        {
            return picked;
        }

        var viewport = camera.ScreenToViewportPoint(screenPos) with { Z = 0f };
        var ray = camera.ViewportPointToRay(viewport);
        var origin = new Vector2(ray.Origin.X, ray.Origin.Y);
        var direction = new Vector2(ray.Direction.X, ray.Direction.Y);
        foreach (var hit in World.Physics.RaycastAll(origin, direction, float.PositiveInfinity, Physics2DWorld.DefaultRaycastLayers))
        {
            picked.Add(hit.SceneObject);
        }

        picked.Sort((a, b) => ComparePick(a, b, origin));
        return picked;
    }

    private static readonly SpriteDrawOrder DrawOrder = new();

    // Orders objects by the z of their local position (relative to their parent, never world z), then as the summary of PickGameObjects says.
    private static int ComparePick(SceneObject a, SceneObject b, Vector2 point)
    {
        int byZ = a.Transform.LocalPosition.Z.CompareTo(b.Transform.LocalPosition.Z);
        if (byZ != 0)
        {
            return byZ;
        }

        if (a.GetComponent<GTinkerText>() is { } wordA && b.GetComponent<GTinkerText>() is { } wordB)
        {
            return wordA.DistanceFrom(point).CompareTo(wordB.DistanceFrom(point));
        }

        if (a.GetComponent<SpriteRenderer>() is { } spriteA && b.GetComponent<SpriteRenderer>() is { } spriteB)
        {
            return DrawOrder.Compare(spriteB, spriteA);
        }

        return 0;
    }

    /// <summary>Forgets the registered dispatcher; the reader's reset calls it.</summary>
    internal static void ResetRegistration()
    {
        instance = null;
        mousepressed = false;
        yellow = InitialYellow;
        j = 1;
        sounds = null;
    }

    /// <summary>
    /// The per-frame dispatch of the primary pointer, one phase at most: pressed this frame, else held, else
    /// released this frame. An idle pointer picks nothing, nor does a press a control of the screen claimed. A press
    /// on a draggable graphic holds on to it: its held and up events go to it until the release, wherever the
    /// pointer is and whatever comes in front, so the picture follows the finger for the whole drag. A press on any
    /// other picture is its tap only once the pointer is let go without having travelled: a swipe begun on a picture
    /// plays nothing and records nothing.
    /// </summary>
    protected override void Update()
    {
        var input = World.Input;

        // A press on a control of the screen (an arrow, the home button, the narration controls) is not also a touch on what lies behind it.
        if (input.PointerClaimed)
        {
            dragged = null;
            pressedPicture = null;
            return;
        }

        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.PointerDown)
        {
            var picked = PickGameObjects(pointer);
            dragged = picked.Count > 0 ? Grab(picked[0]) : null;
            pressedPicture = null;
            if (picked.Count > 0 && dragged is null && picked[0].GetComponent<GTinkerGraphic>() is not null)
            {
                pressedPicture = picked[0];
                pressedAt = input.PointerPosition;
            }
            else if (sceneManager.IsAlive() && picked.Count > 0)
            {
                sceneManager.OnMouseDown(picked[0]);
            }
        }
        else if (input.PointerHeld)
        {
            if (pressedPicture is not null && Vector2.Distance(pressedAt, input.PointerPosition) > TapSlopShare * input.ScreenWidth)
            {
                pressedPicture = null;
            }

            var target = DraggedOrFrontMost(pointer);
            if (sceneManager.IsAlive())
            {
                if (target is not null)
                {
                    sceneManager.OnMouseCurrentlyDown(target);
                }
                else
                {
                    sceneManager.ResetInputStates(MouseEvents.MouseCurrentlyDown);
                }
            }
        }
        else if (input.PointerUp)
        {
            // A picture's tap: pressed and let go without travelling (a swipe across it turns the page and nothing else).
            if (pressedPicture.IsAlive() && sceneManager.IsAlive() && Vector2.Distance(pressedAt, input.PointerPosition) <= TapSlopShare * input.ScreenWidth)
            {
                sceneManager.OnMouseDown(pressedPicture);
            }

            pressedPicture = null;
            var target = DraggedOrFrontMost(pointer);
            dragged = null;
            if (sceneManager.IsAlive() && target is not null)
            {
                sceneManager.OnMouseUp(target);
            }

            // The release may have turned the page; the reset goes to whichever scene manager is attached now.
            if (sceneManager.IsAlive())
            {
                sceneManager.ResetInputStates(MouseEvents.MouseUp);
            }
        }
    }

    /// <summary>The draggable graphic a press landed on, told where the finger holds it; null for anything else.</summary>
    private static SceneObject? Grab(SceneObject pressed)
    {
        if (pressed.GetComponent<GTinkerGraphic>() is not { } graphic || !graphic.GetDraggable())
        {
            return null;
        }

        graphic.Grab();
        return pressed;
    }

    /// <summary>The graphic being dragged while it is still on the page, else the front-most object under the pointer.</summary>
    private SceneObject? DraggedOrFrontMost(Vector3 pointer)
    {
        if (dragged.IsAlive() && dragged.ActiveInHierarchy)
        {
            return dragged;
        }

        dragged = null;
        var picked = PickGameObjects(pointer);
        return picked.Count > 0 ? picked[0] : null;
    }

    /// <summary>Registers this dispatcher, unless another live one is registered already, in which case this one's object is destroyed.</summary>
    protected override void OnEnable()
    {
        World.Scenes.SceneLoaded += OnSceneLoaded;
        if (!instance.IsAlive())
        {
            instance = this;
        }
        else if (instance != this)
        {
            Log.Warning("GAME MANAGER: WARNING - THERE IS ALREADY AN INSTANCE OF GAME MANAGER RUNNING - DESTROYING THIS ONE.");
            World.Destroy(SceneObject);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => World.Scenes.SceneLoaded -= OnSceneLoaded;
}
