using System.Collections;
using Pageweaver.Analytics;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>
/// The controller of the shelf scene, and the owner of the process-wide book selection: which book's story
/// document to read, from which asset bundle, the bundle opened for it, and the auto-narrate switch. When the shelf
/// starts it sets the screen up and times the visit; the first cover tap of a visit records the book, reports the
/// visit and loads the book scene in the background, switching to it at least 3.5 seconds later.
/// </summary>
public class ShelfManager : Component
{
    /// <summary>The name of the book scene a cover opens.</summary>
    public const string BookSceneName = "Books/Decodable/Global/BasicScene";

    /// <summary>Seconds the shelf waits after a tap before it starts loading the book scene.</summary>
    public const float LoadDelaySeconds = 0.5f;

    /// <summary>Seconds the loaded book scene is held back before it replaces the shelf.</summary>
    public const float ActivationDelaySeconds = 3f;

    /// <summary>The progress a held-back scene load reports once it is complete.</summary>
    private const float LoadedProgress = 0.9f;

    /// <summary>Base name of the selected book's story document (without ".json") inside its asset bundle; absent until a launch.</summary>
    public static string? SelectedBookFileName;

    /// <summary>File name of the selected book's asset bundle under the streaming-assets folder "AssetBundles"; absent until a launch.</summary>
    public static string? SelectedBookAssetBundle;

    /// <summary>The reader language the selected book was chosen in; absent until a launch. Usage events of the book carry it.</summary>
    public static ReaderLanguage? SelectedBookLanguage;

    /// <summary>The reading level the selected book was chosen at; absent until a launch. Usage events of the book carry it.</summary>
    public static int? SelectedBookLevel;

    /// <summary>The asset bundle the book scene reads the selected book from; opened by the page loader when none is open.</summary>
    public static AssetBundle? LoadedAssetBundle;

    /// <summary>Whether pages narrate themselves when they open; on at app start.</summary>
    public static bool AutoNarrate = true;

    /// <summary>The shelf screen.</summary>
    public ShelfUI? m_shelfUI;

    /// <summary>The catalogue.</summary>
    public BookInfoManager? m_bookInfosManager;

    private DateTimeTimer m_shelfSceneTimer = new();
    private bool m_startedLoadingABook;
    private bool m_timingVisit;

    /// <summary>True once a launch has begun in this shelf visit; later launches are ignored.</summary>
    public bool StartedLoadingABook => m_startedLoadingABook;

    /// <summary>
    /// Records a book as the one the book scene opens, as a cover tap does: its bundle name, its story document's file
    /// name, and the language and level it was chosen in (absent when not known).
    /// </summary>
    public static void SelectBook(string? i_assetBundleName, string? i_assetBundleBookFileName, ReaderLanguage? i_language = null, int? i_bookLevel = null)
    {
        SelectedBookFileName = i_assetBundleBookFileName;
        SelectedBookAssetBundle = i_assetBundleName;
        SelectedBookLanguage = i_language;
        SelectedBookLevel = i_bookLevel;
    }

    /// <summary>
    /// Selects the book at <paramref name="i_bookIndex"/> of the catalogue in a language and level, as a tap on its cover
    /// does, for a book scene opened without the shelf; false, with the catalogue's error logged, when there is no such book.
    /// </summary>
    public static bool SelectBookFromCatalogue(EnginePaths i_paths, int i_bookIndex, ReaderLanguage i_language, int i_bookLevel)
    {
        var (fileName, bundleName) = BookInfoManager.FindBookFileNameAndAssetBundle(BookCatalogue.Load(i_paths), i_bookIndex, i_language, i_bookLevel, asked: true);
        if (fileName is null || bundleName is null)
        {
            return false;
        }

        SelectBook(bundleName, fileName, i_language, i_bookLevel);
        return true;
    }

    /// <summary>Handles a cover tap: the first one of the visit records the book, reports the visit and starts loading the book scene.</summary>
    public void onBookSceneLoadClick(string? i_assetBundleName, string? i_assetBundleBookFileName)
    {
        if (m_startedLoadingABook)
        {
            return;
        }

        Log.Info("Loading book: " + i_assetBundleBookFileName + " from: " + i_assetBundleName);
        m_startedLoadingABook = true;
        SelectBook(i_assetBundleName, i_assetBundleBookFileName, m_shelfUI?.ReaderLanguage, m_shelfUI?.ActiveBookLevel);
        sendElapsedTimeToAnalytics();
        StartRoutine(nameof(loadBookSceneAsync), loadBookSceneAsync());
    }

    /// <summary>Handles a tap on the auto-narrate switch: clicks, flips the switch and shows its new position.</summary>
    public void onBookAutoNarrateButtonClick()
    {
        m_shelfUI?.PlayAutoNarrateToggleAudio();
        AutoNarrate = !AutoNarrate;
        m_shelfUI?.ToggleAutoNarrateButtonImage(AutoNarrate);
    }

    /// <summary>Reports the shelf visit: when it began, as text, and the seconds spent on the shelf since.</summary>
    public void sendElapsedTimeToAnalytics()
    {
        var elapsed = m_shelfSceneTimer.GetElapsedTime();
        AnalyticsHelper.LogInShelfSection(AnalyticsHelper.FormatTime(m_shelfSceneTimer.GetStartTime()), elapsed.TotalSeconds);
    }

    /// <summary>
    /// The routine that enters the book scene: after half a second it loads the scene in the background with its
    /// activation held back, polls once a frame until the load is complete, waits three seconds more and lets it in.
    /// </summary>
    public IEnumerator loadBookSceneAsync()
    {
        Log.Info("Loading Book: " + SelectedBookFileName);
        yield return new WaitForSeconds(LoadDelaySeconds);

        var load = World.Scenes.LoadSceneAsync(BookSceneName);
        if (!World.Scenes.Registry.Contains(BookSceneName))
        {
            // The scene manager has said why; a load that can never finish is not polled for ever.
            yield break;
        }

        load.AllowSceneActivation = false;
        while (load.Progress < LoadedProgress)
        {
            yield return null;
        }

        yield return new WaitForSeconds(ActivationDelaySeconds);
        load.AllowSceneActivation = true;
    }

    /// <summary>Puts the book selection back as at app start, closing the open bundle; the reader's reset calls it.</summary>
    internal static void ResetSelection()
    {
        LoadedAssetBundle?.Unload(true);
        LoadedAssetBundle = null;
        SelectedBookFileName = null;
        SelectedBookAssetBundle = null;
        SelectedBookLanguage = null;
        SelectedBookLevel = null;
        AutoNarrate = true;
    }

    /// <summary>When the shelf starts: wires the screen, sets it up from the catalogue, shows the switch, starts timing the visit and asks for a sync of the usage records.</summary>
    protected override void Start()
    {
        m_startedLoadingABook = false;
        if (!m_shelfUI.IsAlive())
        {
            Log.Error("Please make sure the ShelfUI is assigned on: " + Name);
            return;
        }

        m_shelfUI.OnSceneLoadButtonClick += onBookSceneLoadClick;
        m_shelfUI.OnAutoNarrateButtonClick += onBookAutoNarrateButtonClick;
        m_shelfUI.Initialize(m_bookInfosManager);
        m_shelfUI.ToggleAutoNarrateButtonImage(AutoNarrate);
        m_shelfSceneTimer = new DateTimeTimer().Start();
        m_timingVisit = true;

        // Back on the shelf after a book (or at the app's start): the records read so far go to the teacher's server.
        UsageSync.Current?.RequestWithSettings(World.Preferences);
    }

    /// <summary>The shelf is going (the app ends, or another scene replaces it without a launch): a visit not yet reported is reported now, once.</summary>
    protected override void OnDestroy()
    {
        if (m_timingVisit && !m_startedLoadingABook)
        {
            sendElapsedTimeToAnalytics();
        }
    }
}
