using System.Collections;
using System.Globalization;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Story;

/// <summary>
/// The page loader of the book scene, on the canvas object: it reads the selected book's story document, assembles
/// each page in a fixed order (scene manager, graphics, stanzas and words), keeps the history of visited pages for
/// going back, shows and hides the page-turn arrows and answers the back key.
/// </summary>
public partial class LoadAssetFromJSON : Component
{
    /// <summary>The name of the scene object that carries the loader.</summary>
    public const string CanvasObjectName = "Canvas";

    /// <summary>The story document of the open book; none until a document has been read.</summary>
    public static StoryBookJson? storyBookJson;

    /// <summary>Index of the page shown, or being assembled.</summary>
    public static int pageNumber;

    /// <summary>The <c>script</c> of the page most recently assembled.</summary>
    public static string? sceneScript;

    /// <summary>Horizontal local position given to the stanza laid out last.</summary>
    public static float startingX;

    /// <summary>Vertical local position for the next stanza.</summary>
    public static float startingY;

    /// <summary>The tag of the left (previous page) arrow control.</summary>
    public const string LeftArrowTag = "left_arrow";

    /// <summary>The tag of the right (next page) arrow control.</summary>
    public const string RightArrowTag = "right_arrow";

    /// <summary>The name of the scene object that carries the input dispatcher.</summary>
    public const string GameManagerObjectName = "GameManager";

    /// <summary>The canvas's stanza manager; set by the scene author.</summary>
    public GStanzaManager? stanzaManager;

    /// <summary>The current page's graphics in creation order; the index is the graphic number.</summary>
    public List<SceneObject> tinkerGraphicObjects = [];

    /// <summary>The current page's words in creation order; the index is the word number.</summary>
    public List<SceneObject> tinkerTextObjects = [];

    /// <summary>The current page's stanza objects in creation order.</summary>
    public List<SceneObject> stanzaObjects = [];

    /// <summary>Pages to return to, the most recent on top; kept when the story is read again.</summary>
    public Stack<int> m_stackPageHistory = new();

    /// <summary>Line length of the stanza being laid out.</summary>
    public float stanzaLength;

    /// <summary>The right (next page) arrow control, set by the scene author; may be absent.</summary>
    public SceneObject? PageTurnArrowRight;

    /// <summary>The left (previous page) arrow control, set by the scene author; may be absent.</summary>
    public SceneObject? PageTurnArrowLeft;

    /// <summary>Local time at which the shown page was entered; the zero date-time until the first page is entered.</summary>
    public DateTime inTime;

    // Game time at which the shown page was entered: the visit's length is measured on it, a clock that only goes
    // forward, while its entry time is the local time above.
    private double m_inSeconds;

    // True from a page's assembly until its visit has been reported, so each visit is reported exactly once.
    private bool m_visitOpen;

    /// <summary>The loader's own transform, the canvas: parent of scene managers and stanzas.</summary>
    public Transform? canvasTransform;

    /// <summary>Page count of the open book, set when the document is read.</summary>
    public int noOfPages;

    /// <summary>Index of the word being created.</summary>
    public int j;

    /// <summary>Running width of the current stanza line; 0 between stanzas.</summary>
    public float width;

    /// <summary>Copy of the document's font size, taken when the loader is first enabled.</summary>
    public float fontSize;

    /// <summary>Horizontal line origin of the words inside a stanza; always 0.</summary>
    public float startingXText;

    /// <summary>Vertical line origin of the words inside a stanza; always 0.</summary>
    public float startingYText;

    /// <summary>Line height used between stanzas.</summary>
    public float height = 30;

    /// <summary>Space after each word, the last one included.</summary>
    public readonly float minWordSpace = 30;

    /// <summary>Space between stanza lines.</summary>
    public readonly float minLineSpace = 25;

    /// <summary>True exactly when a document is loaded, it has pages, and <paramref name="i_nPageNumber"/> indexes one of them.</summary>
    public static bool ValidatePageNumber(int i_nPageNumber) =>
        storyBookJson?.pages is { } pages && i_nPageNumber >= 0 && i_nPageNumber < pages.Length;

    /// <summary>Puts the loader's class-level state back as at app start; the reader's reset calls it.</summary>
    internal static void ResetClassState()
    {
        storyBookJson = null;
        pageNumber = 0;
        sceneScript = null;
        startingX = 0;
        startingY = 0;
    }

    /// <summary>
    /// Reads the selected book's story document from the open bundle and shows its page 0. A missing selection or
    /// document is reported and changes nothing; a document that cannot be read, or a failure while page 0 is
    /// assembled, is reported after the fact.
    /// </summary>
    public void LoadStoryData()
    {
        var fileName = ShelfManager.SelectedBookFileName;
        if (string.IsNullOrEmpty(fileName))
        {
            Log.Error("ShelfManager's selected book is not set. ");
            return;
        }

        var documentName = fileName.ToLowerInvariant() + ".json";
        var bundle = ShelfManager.LoadedAssetBundle;
        if ((bundle.IsAlive() ? bundle.Load<TextAsset>(documentName) : null) is not { } document)
        {
            Log.Error("Unable to load selected book Json file and load the story data.");
            return;
        }

        // Reading the story again from a later page (the end page's read-again) leaves that page's scene manager
        // behind otherwise: the page turn below only removes the scene manager of page 0.
        if (pageNumber != 0)
        {
            RemoveSceneManagerOf(pageNumber);
        }

        pageNumber = 0;
        try
        {
            setPageTurnLeftArrowActive(false);
            setPageTurnRightArrowActive(true);
            storyBookJson = RecordReader.FromJson<StoryBookJson>(document.Text);
            if (storyBookJson is null)
            {
                Log.Error("Unable to load page. Error message: " + "The story document " + documentName + " is empty.");
                return;
            }

            noOfPages = storyBookJson.pages?.Length ?? 0;
            AnalyticsHelper.AddBook(storyBookJson.id);
            AnalyticsHelper.UseBookContext(ShelfManager.SelectedBookAssetBundle, documentName, LanguageName(ShelfManager.SelectedBookLanguage), ShelfManager.SelectedBookLevel);
            LoadPage(0, null);
        }
        catch (Exception ex)
        {
            Log.Error("Unable to load page. Error message: " + ex.Message);
        }
    }

    /// <summary>
    /// Turns to page <paramref name="i_nPageNumber"/>: reports the touch of the object that asked for the turn (none
    /// when no object did, as when a book opens) and the visit of the page being left, removes that page's scene
    /// manager, graphics and stanzas, and assembles the new page. An invalid page changes nothing.
    /// </summary>
    public void LoadPage(int i_nPageNumber, SceneObject? i_rcInvoker)
    {
        if (!ValidatePageNumber(i_nPageNumber))
        {
            Log.Error("You tried to navigate to page " + i_nPageNumber.ToString(CultureInfo.InvariantCulture) + " which doesn't exist in this book.");
            return;
        }

        if (stanzaManager.IsAlive())
        {
            stanzaManager.CancelAutoPlay();
        }

        ResetArrowsForPage(i_nPageNumber);

        // Only a press turns a page with an invoker; a book opening or being read again has none and reports no touch.
        if (i_rcInvoker.IsAlive())
        {
            AnalyticsHelper.LogInAppTouch(i_rcInvoker.Name, AnalyticsHelper.FormatTime(World.Clock.LocalNow));
        }

        ReportPageVisit();
        RemoveSceneManagerOf(pageNumber);
        pageNumber = i_nPageNumber;
        EmptyPage();
        LoadCompletePage();
    }

    /// <summary>
    /// Reports the visit of the page shown (its local entry time and the seconds spent, measured on the game clock),
    /// unless it has been reported already: whatever ends a visit (a page turn, the end page's buttons, home, the back
    /// key, the app closing) calls it, and only the first call reports.
    /// </summary>
    public void ReportPageVisit()
    {
        if (!m_visitOpen)
        {
            return;
        }

        m_visitOpen = false;

        // A span of whole ticks, as the shelf's visits are measured, so the seconds carry no digits finer than the clock's.
        var spent = TimeSpan.FromSeconds(World.Clock.TimeAsDouble - m_inSeconds);
        AnalyticsHelper.LogInAppSection(AnalyticsHelper.FormatTime(inTime), spent.TotalSeconds);
    }

    /// <summary>Turns to the next page when there is one and the right arrow is set, remembering the page left.</summary>
    public void LoadNextPage()
    {
        if (ValidatePageNumber(pageNumber + 1) && PageTurnArrowRight.IsAlive())
        {
            m_stackPageHistory.Push(pageNumber);
            LoadPage(pageNumber + 1, PageTurnArrowRight);
        }
    }

    /// <summary>Goes back to the most recent page of the history; an invalid entry, or a missing left arrow, only drops it.</summary>
    public void LoadPreviousPage()
    {
        if (m_stackPageHistory.Count == 0)
        {
            return;
        }

        var previous = m_stackPageHistory.Pop();
        if (ValidatePageNumber(previous) && PageTurnArrowLeft.IsAlive())
        {
            LoadPage(previous, PageTurnArrowLeft);
        }
    }

    /// <summary>Pushes the shown page on the history, so that going back returns to it; a navigation performance calls it before turning.</summary>
    public void RecordPageHistory()
    {
        if (ValidatePageNumber(pageNumber))
        {
            m_stackPageHistory.Push(pageNumber);
        }
        else
        {
            Log.Info("Error: We tried to push an invalid page.");
        }
    }

    /// <summary>Destroys the page's graphics and stanzas (each with its words) at once and clears the page lists; the scene manager stays.</summary>
    public void EmptyPage()
    {
        foreach (var graphic in tinkerGraphicObjects)
        {
            World.DestroyImmediate(graphic);
        }

        foreach (var stanza in stanzaObjects)
        {
            World.DestroyImmediate(stanza);
        }

        stanzaObjects.Clear();
        tinkerTextObjects.Clear();
        tinkerGraphicObjects.Clear();
    }

    /// <summary>
    /// Assembles the page <see cref="pageNumber"/> in its fixed order: section, entry time, scene manager, graphics,
    /// stanzas, narration clip, triggers, word clips and word highlights. The words exist before the triggers name
    /// them, and the triggers' pairings exist before the highlights copy them.
    /// </summary>
    public void LoadCompletePage()
    {
        AnalyticsHelper.AddSection(pageNumber);
        inTime = World.Clock.LocalNow;
        m_inSeconds = World.Clock.TimeAsDouble;
        m_visitOpen = true;
        LoadSceneSpecificScript();
        LoadPageData(pageNumber);
        LoadStanzaData();
        LoadStanzaAudio();
        LoadTriggers();
        LoadAudios();
        LoadTextHighlights();
    }

    /// <summary>
    /// Makes the page's scene manager, of the class its <c>script</c> names, on a new object under the canvas, and
    /// wires it to the arrows, the stanza manager and the input dispatcher. A failed step is reported and the page
    /// is still assembled without (or with a partly wired) scene manager.
    /// </summary>
    public void LoadSceneSpecificScript()
    {
        if (!ValidatePageNumber(pageNumber))
        {
            Log.Error("Unable to validate page index while attempting to load scene manager script.");
            return;
        }

        sceneScript = storyBookJson!.pages![pageNumber]?.script;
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

        var canvasObject = CanvasTransform.SceneObject;
        var managerObject = new SceneObject(SceneManagerObjectName(pageNumber), canvasObject);
        var manager = (GSManager)managerObject.AddComponent(scriptClass);
        manager.myCanvas = canvasObject.GetComponent<Canvas>();
        if (World.FindWithTag(LeftArrowTag) is { } left)
        {
            manager.Lbutton = left;
        }

        if (World.FindWithTag(RightArrowTag) is { } right)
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

        if (World.Find(GameManagerObjectName) is not { } gameManagerObject)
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

    /// <summary>Shows the left arrow when <paramref name="b"/> is true and hides it otherwise; nothing when it is not set.</summary>
    public void setPageTurnLeftArrowActive(bool b)
    {
        if (PageTurnArrowLeft.IsAlive())
        {
            PageTurnArrowLeft.SetActive(b);
        }
    }

    /// <summary>Shows the right arrow when <paramref name="b"/> is true and hides it otherwise; nothing when it is not set.</summary>
    public void setPageTurnRightArrowActive(bool b)
    {
        if (PageTurnArrowRight.IsAlive())
        {
            PageTurnArrowRight.SetActive(b);
        }
    }

    /// <summary>The arrows as page <paramref name="i_nPageNumber"/> wants them: left from the second page on, right except on the last.</summary>
    public void ResetArrowsForPage(int i_nPageNumber)
    {
        setPageTurnLeftArrowActive(i_nPageNumber > 0);
        setPageTurnRightArrowActive(noOfPages != i_nPageNumber + 1);
    }

    /// <summary>
    /// The back key: on page 0 it runs the home action and does nothing more (the history a read-again kept must not
    /// turn a page of a book being left); on any other page it goes back one page.
    /// </summary>
    protected override void Update()
    {
        if (!World.Input.KeyPressed(Key.Escape))
        {
            return;
        }

        if (pageNumber == 0)
        {
            GGameManager.Instance?.MenuClick();
            return;
        }

        LoadPreviousPage();
    }

    /// <summary>The book scene is going (home, the back key on page 0, the app closing): the visit of the page shown ends here.</summary>
    protected override void OnDestroy() => ReportPageVisit();

    /// <summary>Loads the first scene the open bundle lists, or, with no bundle open, opens the "books" bundle.</summary>
    public void LoadScene()
    {
        if (ShelfManager.LoadedAssetBundle.IsAlive())
        {
            StartRoutine(nameof(LoadYourAsyncScene), LoadYourAsyncScene(ShelfManager.LoadedAssetBundle.GetAllScenePaths()));
            return;
        }

        try
        {
            ShelfManager.LoadedAssetBundle = AssetBundle.OpenFromStreamingAssets(World.Paths, "books");
        }
        catch (AssetBundleException)
        {
            Log.Error("Failed to load AssetBundle!");
        }
    }

    /// <summary>The routine that loads <paramref name="scenes"/>[0] in place of the current scene and waits, frame by frame, until it is loaded.</summary>
    public IEnumerator LoadYourAsyncScene(string[] scenes)
    {
        if (scenes.Length == 0)
        {
            Log.Warning("The open asset bundle lists no scene to load.");
            yield break;
        }

        var load = World.Scenes.LoadSceneAsync(scenes[0]);
        while (!load.IsDone)
        {
            yield return null;
        }
    }

    /// <summary>
    /// When the loader is created it takes the canvas and reads the story, first opening the selected book's bundle
    /// when none is open or the open one is another book's.
    /// </summary>
    protected override void Awake()
    {
        canvasTransform = Transform;
        var open = ShelfManager.LoadedAssetBundle;
        var selected = ShelfManager.SelectedBookAssetBundle;
        if (open.IsAlive() && (string.IsNullOrEmpty(selected) || open.Name == selected))
        {
            LoadStoryData();
            return;
        }

        Log.Info("Book asset bundle is not loaded, attempting to load it...");
        try
        {
            // One bundle is open per process; a book from another bundle replaces it, so books of any bundle open.
            open?.Unload(true);
            ShelfManager.LoadedAssetBundle = null;
            ShelfManager.LoadedAssetBundle = AssetBundle.OpenFromStreamingAssets(World.Paths, selected ?? string.Empty);
            LoadStoryData();
        }
        catch (Exception ex)
        {
            Log.Error("Failed to load \"differentplaces\" asset bundle! Message: " + ex.Message);
        }
    }

    /// <summary>The first-enable step: takes the document's text start and font size, which need a document.</summary>
    protected override void Start()
    {
        startingX = 0;
        if (storyBookJson is null)
        {
            Log.Error("Unable to set startingY and fontSize variables due to StoryBookJson being null");
            return;
        }

        startingY = storyBookJson.textStartPositionY;
        fontSize = storyBookJson.textFontSize;
    }

    /// <summary>Destroys at once the scene-manager object of page <paramref name="i_nPageNumber"/>, if there is one.</summary>
    private void RemoveSceneManagerOf(int i_nPageNumber)
    {
        if (World.Find(SceneManagerObjectName(i_nPageNumber)) is { } old)
        {
            World.DestroyImmediate(old);
        }
    }

    // The canvas is the loader's own transform; it is known from creation on, and read here before that too.
    private Transform CanvasTransform => canvasTransform ??= Transform;

    private static string? LanguageName(ReaderLanguage? i_language) => i_language?.ToString().ToLowerInvariant();

    private static string SceneManagerObjectName(int i_nPageNumber) => "SceneManager" + i_nPageNumber.ToString(CultureInfo.InvariantCulture);
}
