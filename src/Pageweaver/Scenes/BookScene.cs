using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Reading;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Scenes;

/// <summary>
/// The book scene: the main camera (orthographic, 10.8 world units tall, so a 16:9 view spans x in [-9.6, 9.6]
/// and y in [-5.4, 5.4]), the page canvas with the page loader, the stanza manager and the narration source, the
/// page-turn arrows, the home button and the "Read to me" button on it (and the narration controls when a teacher has switched them on), the
/// swipes and arrow keys that work the arrows, the input dispatcher on "GameManager", and the local usage log.
/// </summary>
public static class BookScene
{
    /// <summary>The scene's name, the one the shelf opens.</summary>
    public const string Name = ShelfManager.BookSceneName;

    /// <summary>The name of the right (next page) arrow, which the touch report of a page turn carries.</summary>
    public const string RightArrowName = "Button_Page_Right_Arrow";

    /// <summary>The name of the left (previous page) arrow.</summary>
    public const string LeftArrowName = "Button_Page_Left_Arrow";

    /// <summary>The name of the home button.</summary>
    public const string HomeButtonName = "Button_Home";

    /// <summary>Half the view's height in world units.</summary>
    public const float OrthographicSize = 5.4f;

    /// <summary>The app resource of the right arrow's picture.</summary>
    public const string RightArrowSprite = "Book/page_right_arrow";

    /// <summary>The app resource of the left arrow's picture.</summary>
    public const string LeftArrowSprite = "Book/page_left_arrow";

    /// <summary>The app resource of the home button's picture.</summary>
    public const string HomeSprite = "Book/home_button";

    /// <summary>The right arrow: at the canvas's right edge, halfway up.</summary>
    public static readonly PageButton RightArrow = new(RightArrowName, RightArrowSprite, new Vector2(1, 0.5f), new Vector2(-100, 0));

    /// <summary>The left arrow: at the canvas's left edge, halfway up.</summary>
    public static readonly PageButton LeftArrow = new(LeftArrowName, LeftArrowSprite, new Vector2(0, 0.5f), new Vector2(100, 0));

    /// <summary>The home button: in the canvas's top-left corner.</summary>
    public static readonly PageButton Home = new(HomeButtonName, HomeSprite, new Vector2(0, 1), new Vector2(90, -90));

    /// <summary>The "Read to me" button: in the canvas's bottom-left corner, above its label and clear of the page's text.</summary>
    public static readonly PageButton ReadToMe = new(ReadToMeButton.ObjectName, ReadToMeButton.ReadSprite, new Vector2(0, 0), new Vector2(105, 190));

    /// <summary>The buttons over every page, which a picture the child must tap keeps clear of.</summary>
    public static IReadOnlyList<PageButton> PageButtons { get; } = [RightArrow, LeftArrow, Home, ReadToMe];

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static SceneRegistry Register(SceneRegistry registry) => registry.Register(Name, Build);

    /// <summary>Builds the scene's objects in <paramref name="world"/>, with their authored fields set.</summary>
    public static void Build(World world)
    {
        world.Components.Register<StanzaObject>(nameof(StanzaObject));

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().OrthographicSize = OrthographicSize;

        // The usage log wakes before the page loader, so the first page's report is recorded too.
        new SceneObject(DataCollection.ObjectName).AddComponent<DataCollection>();

        var canvasObject = new SceneObject(LoadAssetFromJSON.CanvasObjectName, null, ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();

        // Children keep the local positions their anchors gave them, so the canvas has its reference size before they are placed.
        canvasObject.RectTransform!.SizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var stanzaManager = canvasObject.AddComponent<GStanzaManager>();
        canvasObject.AddComponent<AudioSource>();

        var right = MakeButton(world, canvasObject, RightArrow);
        right.Tag = LoadAssetFromJSON.RightArrowTag;
        var left = MakeButton(world, canvasObject, LeftArrow);
        left.Tag = LoadAssetFromJSON.LeftArrowTag;
        var home = MakeButton(world, canvasObject, Home);
        ReadToMeButton.Attach(MakeButton(world, canvasObject, ReadToMe), stanzaManager, ShelfManager.SelectedBookLanguage, world.Resources.Load<FontAsset>(ShelfResources.LabelFont));
        if (NarrationSettings.ControlsEnabled)
        {
            NarrationControls.Build(world, canvasObject, stanzaManager);
        }

        if (ReadingSettings.ModeEnabled)
        {
            ReadingStatus(world, canvasObject, stanzaManager);
        }

        // The loader comes last on the canvas: when it is created it assembles page 0, which needs the rest in place.
        var loader = canvasObject.AddComponent<LoadAssetFromJSON>();
        loader.stanzaManager = stanzaManager;
        loader.PageTurnArrowRight = right;
        loader.PageTurnArrowLeft = left;
        right.GetComponent<Button>()!.OnClick.AddListener(loader.LoadNextPage);
        left.GetComponent<Button>()!.OnClick.AddListener(loader.LoadPreviousPage);
        canvasObject.AddComponent<PageTurnGestures>().loader = loader;

        var gameManagerObject = new SceneObject(LoadAssetFromJSON.GameManagerObjectName);
        var dispatcher = gameManagerObject.AddComponent<GGameManager>();
        dispatcher.stanzaManager = stanzaManager;
        dispatcher.myCanvas = canvas;
        dispatcher.home = home.GetComponent<Button>();
        gameManagerObject.AddComponent<GGameManagerInitializer>().gameManager = dispatcher;
        home.GetComponent<Button>()!.OnClick.AddListener(dispatcher.MenuClick);
    }

    /// <summary>The reading mode on the canvas, with its status line along the bottom edge, below the page's text.</summary>
    private static void ReadingStatus(World world, SceneObject canvas, GStanzaManager stanzaManager)
    {
        var reading = canvas.AddComponent<ReadingMode>();
        reading.stanzaManager = stanzaManager;
        var line = new SceneObject(ReadingMode.StatusObjectName, canvas, ui: true);
        var rect = line.RectTransform!;
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(1100, 60);
        rect.AnchoredPosition = new Vector2(0, 40);
        var text = line.AddComponent<WordText>();
        text.Font = world.Resources.Load<FontAsset>(ShelfResources.LabelFont);
        text.FontSize = 38;
        text.Color = ReadingMode.StatusColor;
        text.Alignment = TextAlignment.Center;
        text.RaycastTarget = false;
        reading.status = text;
    }

    private static SceneObject MakeButton(World world, SceneObject canvas, PageButton placement)
    {
        var button = new SceneObject(placement.Name, canvas, ui: true);
        var rect = button.RectTransform!;
        rect.AnchorMin = placement.Anchor;
        rect.AnchorMax = placement.Anchor;
        rect.SizeDelta = PageButton.Size;
        rect.AnchoredPosition = placement.Position;
        button.AddComponent<Image>().Sprite = world.Resources.Load<Sprite>(placement.Sprite);
        button.AddComponent<Button>();
        return button;
    }
}
