using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;
using Pageweaver.StoryDocument;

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
    public static StoryBookJson? storyBookJson
    {
        get => OpenStory.Document;
        set => OpenStory.Document = value;
    }

    /// <summary>Index of the page shown, or being assembled.</summary>
    public static int pageNumber
    {
        get => OpenStory.PageNumber;
        set => OpenStory.PageNumber = value;
    }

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
    [MemberNotNullWhen(true, nameof(storyBookJson))]
    public static bool ValidatePageNumber(int i_nPageNumber) =>
        storyBookJson?.pages is { } pages && i_nPageNumber >= 0 && i_nPageNumber < pages.Length;

    /// <summary>The record of page <paramref name="i_nPageNumber"/> of the open document, or null when there is no such page.</summary>
    internal static PageClass? PageAt(int i_nPageNumber) => OpenStory.PageAt(i_nPageNumber);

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
    /// stanzas, narration clip, triggers, word clips, word highlights and the hint on a picture that is the way
    /// forward. The words exist before the triggers name them, and the triggers' pairings exist before the highlights
    /// copy them.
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
        PictureHint.Attach(this);
    }

    /// <summary>
    /// Makes the page's scene manager, of the class its <c>script</c> names, on a new object under the canvas, and
    /// wires it to the arrows, the stanza manager and the input dispatcher. A failed step is reported and the page
    /// is still assembled without (or with a partly wired) scene manager.
    /// </summary>
    public void LoadSceneSpecificScript() => SceneManagerWiring.Wire(this);

    /// <summary>Creates every graphic of page <paramref name="i_nPageNumber"/> in the order of its <c>gameObjects</c>.</summary>
    public void LoadPageData(int i_nPageNumber) => PageGraphics.LoadPageData(this, i_nPageNumber);

    /// <summary>True exactly when <paramref name="i_nGraphicNumber"/> is a graphic number of the current page.</summary>
    public bool ValidateTinkerGraphicObject(int i_nGraphicNumber) =>
        i_nGraphicNumber >= 0 && tinkerGraphicObjects is not null && i_nGraphicNumber < tinkerGraphicObjects.Count;

    /// <summary>
    /// Creates one graphic from its record: a copy of the bundle's template of that name (an empty object without
    /// one), named by its label, drawn in its order, placed, scaled (z scale 0) and rotated, with an optional
    /// sprite-frame animator, an optional kinematic body, a trigger polygon collider and its behaviour; then
    /// appends it to the page's graphics, so it keeps its graphic number whatever was missing.
    /// </summary>
    public void CreateGameObject(GameObjectClass i_rcRecord) => PageGraphics.CreateGameObject(this, i_rcRecord, PageGraphics.FindSceneManager(World));

    /// <summary>Looks up the bundle's sprite of that name for a graphic; the graphic shows its template's sprite, so the result is not kept.</summary>
    public static void LoadAssetImage(GTinkerGraphic i_rcGraphic, string i_strName) => PageGraphics.LoadAssetImage(i_rcGraphic, i_strName);

    /// <summary>Makes a copy of the bundle's object template of that name at the scene's root, if the bundle has one; the copy is not kept.</summary>
    public void LoadAssetFromBundle(string i_strName) => PageGraphics.LoadAssetFromBundle(i_strName);

    /// <summary>
    /// Places a graphic at (x, y, z) and fills its frames from the bundle's numbered sprites: entry i is the sprite
    /// named base + "-" + (first + i + 1), or none when the bundle lacks it; no entries when last is below first.
    /// </summary>
    public static void LoadAssetImages(GTinkerGraphic i_rcGraphic, string i_strBaseName, int i_nFirst, int i_nLast, int i_nX, int i_nY, int i_nZ) =>
        PageGraphics.LoadAssetImages(i_rcGraphic, i_strBaseName, i_nFirst, i_nLast, i_nX, i_nY, i_nZ);

    /// <summary>
    /// Puts the page's narration clip on the canvas's audio source (made on the first page). A page without a clip of
    /// its own gets none: keeping the previous page's recording would play it under this page's words.
    /// </summary>
    public void LoadStanzaAudio() => PageAudio.LoadStanzaAudio(this);

    /// <summary>Gives word k of the page an audio source with the clip of timestamp k, for as many words as there are timestamps.</summary>
    public void LoadAudios() => PageAudio.LoadAudios(this);

    /// <summary>The open bundle's audio clip of that name, or null (silently when the bundle lacks it, with a warning for an empty name).</summary>
    public AudioClip? LoadAudioAsset(string? name) => PageAudio.LoadAudioAsset(name);

    /// <summary>
    /// Gives every word its yellow tap highlight, one instance under Click and PairedClick, invoked by the word itself
    /// and by the graphics the page's triggers paired with it.
    /// </summary>
    public void LoadTextHighlights() => PageAudio.LoadTextHighlights(this);

    /// <summary>The book scene is going (home, the back key on page 0, the app closing): the visit of the page shown ends here.</summary>
    protected override void OnDestroy() => ReportPageVisit();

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

    /// <summary>The canvas: the loader's own transform, known from creation on and read here before that too.</summary>
    internal Transform CanvasTransform => canvasTransform ??= Transform;

    private static string? LanguageName(ReaderLanguage? i_language) => i_language?.ToString().ToLowerInvariant();

    /// <summary>The name of page <paramref name="i_nPageNumber"/>'s scene-manager object, such as "SceneManager3".</summary>
    internal static string SceneManagerObjectName(int i_nPageNumber) => "SceneManager" + i_nPageNumber.ToString(CultureInfo.InvariantCulture);
}
