using System.Globalization;
using Pageweaver.Analytics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>
/// The shelf screen: a page of cover slots with arrows to page through the books of the catalogue that have a story
/// document at the active reading level in the reader language (the level buttons and the language toggle filter the
/// whole catalogue, and a change of either shows the first page of its books), the reading-level buttons whose active
/// colour tints every cover border, the language toggle remembered in the "reader_language" preference, and the
/// auto-narrate switch. Only the covers of the page shown and the pages beside it are held decoded; a slot past the last
/// book is empty, one calm colour that opens nothing. A tapped cover becomes a catalogue look-up handed on through <see cref="OnSceneLoadButtonClick"/>;
/// a tap on the switch is handed on through <see cref="OnAutoNarrateButtonClick"/>.
/// </summary>
public sealed class ShelfUI : Component
{
    /// <summary>The cover slots in order; their count is the page size and a slot's position its slot index.</summary>
    public List<BookCoverButton>? m_bookCovers;

    /// <summary>The reading-level buttons in order; the first is active after set-up.</summary>
    public List<ShelfBookLevelButton>? m_bookLevelButtons;

    /// <summary>The page-back arrow.</summary>
    public Button? m_navigationButtonLeft;

    /// <summary>The page-forward arrow.</summary>
    public Button? m_navigationButtonRight;

    /// <summary>The image showing the auto-narrate switch's on or off picture.</summary>
    public Image? m_bookAutoNarrateImage;

    /// <summary>The switch's picture for auto-narration on.</summary>
    public Sprite? m_bookAutoNarrateSpriteOn;

    /// <summary>The switch's picture for auto-narration off.</summary>
    public Sprite? m_bookAutoNarrateSpriteOff;

    /// <summary>The auto-narrate switch.</summary>
    public Button? m_bookAutoNarrateButton;

    /// <summary>The switch's click sound.</summary>
    public AudioSource? m_bookAutoNarrateClickAudioSource;

    /// <summary>The language toggle.</summary>
    public ShelfLanguageToggle? m_readerLanguageToggle;

    /// <summary>The key of the reader-language preference.</summary>
    public const string m_readerLanguagePrefsKeyword = "reader_language";

    private int m_currentlyActiveBookLevel;
    private BookInfoManager? m_bookInfoManager;
    private int m_bookPagingStartIndex;
    private List<int> m_shelfBooks = [];

    /// <summary>Raised when a cover is tapped, with the asset bundle's name first and the story document's file name second.</summary>
    public event Action<string?, string?>? OnSceneLoadButtonClick;

    /// <summary>Raised when the auto-narrate switch is tapped.</summary>
    public event Action? OnAutoNarrateButtonClick;

    /// <summary>The number of cover slots: the page size.</summary>
    public int m_bookCoversCount => m_bookCovers?.Count ?? 0;

    /// <summary>The position among the level buttons of the active one (not its level number).</summary>
    public int CurrentlyActiveBookLevel => m_currentlyActiveBookLevel;

    /// <summary>The reader language the shelf shows, as stored in the preferences.</summary>
    public ReaderLanguage ReaderLanguage => getSelectedReaderLanguagePreference();

    /// <summary>The reading level of the active level button; absent when there is none.</summary>
    public int? ActiveBookLevel => ActiveLevelButton()?.BookLevel;

    /// <summary>The usage label of choosing a reader language, such as "Shelf_Language_Swahili".</summary>
    public static string LanguageLabel(ReaderLanguage language) => "Shelf_Language_" + language;

    /// <summary>The usage label of choosing a reading level, such as "Shelf_Level_2".</summary>
    public static string LevelLabel(int level) => "Shelf_Level_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The place among <see cref="ShelfBooks"/> of the book shown in slot 0; slot i shows the book at <c>PagingStartIndex + i</c>.</summary>
    public int PagingStartIndex => m_bookPagingStartIndex;

    /// <summary>The catalogue's indices of the books the shelf pages through: those with a story document at the active level in the reader language, in catalogue order.</summary>
    public IReadOnlyList<int> ShelfBooks => m_shelfBooks;

    /// <summary>The catalogue index of the book in a slot, or null for an empty slot.</summary>
    public int? BookInSlot(int slot)
    {
        long place = (long)m_bookPagingStartIndex + slot;
        return slot >= 0 && place < m_shelfBooks.Count ? m_shelfBooks[(int)place] : null;
    }

    /// <summary>Sets the screen up once from the catalogue: wires the level buttons, covers, arrows, switch and toggle, and shows the first page in the stored language.</summary>
    public void Initialize(BookInfoManager? i_bookInfoManager)
    {
        if (!i_bookInfoManager.IsAlive())
        {
            Log.Error("Book Info Manager is passed in the ShelfUI initialize method is null. Stopping initialization.");
            return;
        }

        if (m_bookCovers is null)
        {
            Log.Error("Book covers are empty on object: " + Name);
            return;
        }

        if (m_bookLevelButtons is null)
        {
            Log.Error("Book level buttons are empty on object: " + Name);
            return;
        }

        if (!m_readerLanguageToggle.IsAlive())
        {
            Log.Error("Reader language toggle is not assigned on object: " + Name);
        }

        m_bookInfoManager = i_bookInfoManager;
        var language = getSelectedReaderLanguagePreference();

        for (int p = 0; p < m_bookLevelButtons.Count; p++)
        {
            var levelButton = m_bookLevelButtons[p];
            int position = p;
            levelButton.Initialize();
            levelButton.Deactivate();
            levelButton.OnClick += sender => onLevelButtonClicked(sender, position);
        }

        if (ActiveLevelButton() is { } active)
        {
            active.Activate();
            setBookBorderColors(active.LevelColor);
        }

        for (int s = 0; s < m_bookCovers.Count; s++)
        {
            int slot = s;
            m_bookCovers[s].OnLaunchClick(() => launchCoverInSlot(slot), () => m_launchStarted);
        }

        m_navigationButtonLeft?.OnClick.AddListener(() => pageBy(-m_bookCoversCount));
        m_navigationButtonRight?.OnClick.AddListener(() => pageBy(m_bookCoversCount));
        refilter(language);
        updateNavigationArrowsVisibility();
        m_bookAutoNarrateButton?.OnClick.AddListener(() => OnAutoNarrateButtonClick?.Invoke());
        setBooksSelectionBackgroundImageBasedOnLanguage(language);

        if (m_readerLanguageToggle.IsAlive())
        {
            m_readerLanguageToggle.Initialize();
            m_readerLanguageToggle.ToggleTo(language, animate: false, playAudio: false);
            m_readerLanguageToggle.OnToggle += onReaderLanguageToggle;
        }
    }

    /// <summary>Shows the switch's on picture when <paramref name="i_autoNarrate"/> is true, else its off picture.</summary>
    public void ToggleAutoNarrateButtonImage(bool i_autoNarrate)
    {
        if (m_bookAutoNarrateImage.IsAlive())
        {
            m_bookAutoNarrateImage.Sprite = i_autoNarrate ? m_bookAutoNarrateSpriteOn : m_bookAutoNarrateSpriteOff;
        }
    }

    /// <summary>Plays the switch's click sound.</summary>
    public void PlayAutoNarrateToggleAudio()
    {
        if (m_bookAutoNarrateClickAudioSource.IsAlive())
        {
            m_bookAutoNarrateClickAudioSource.Play();
        }
    }

    // A stored number that names no language (Count, or any other) would leave no cover able to open: it reads as English.
    private ReaderLanguage getSelectedReaderLanguagePreference() =>
        (ReaderLanguage)World.Preferences.GetInt(m_readerLanguagePrefsKeyword, (int)ReaderLanguage.English, stored => stored >= 0 && stored < (int)ReaderLanguage.Count);

    private void setSelectedReaderLanguagePreference(ReaderLanguage language) =>
        World.Preferences.SetInt(m_readerLanguagePrefsKeyword, (int)language);

    private void changePagingStartIndexBy(int i_amount) =>
        m_bookPagingStartIndex = (int)Math.Clamp((long)m_bookPagingStartIndex + i_amount, 0L, int.MaxValue);

    private void pageBy(int i_amount)
    {
        changePagingStartIndexBy(i_amount);
        setBooksSelectionBackgroundImageBasedOnLanguage(getSelectedReaderLanguagePreference());
        updateNavigationArrowsVisibility();
    }

    private void updateNavigationArrowsVisibility()
    {
        long total = m_shelfBooks.Count;
        ShowArrow(m_navigationButtonLeft, m_bookPagingStartIndex != 0);
        ShowArrow(m_navigationButtonRight, m_bookPagingStartIndex < total && (long)m_bookPagingStartIndex + m_bookCoversCount < total);
    }

    private static void ShowArrow(Button? arrow, bool shown)
    {
        if (arrow.IsAlive() && arrow.GetComponent<Image>() is { } image)
        {
            image.Enabled = shown;
        }
    }

    /// <summary>Shows the covers of the page in <paramref name="language"/>, keeping those of the pages beside it decoded; a slot past the last book is empty.</summary>
    private void setBooksSelectionBackgroundImageBasedOnLanguage(ReaderLanguage language)
    {
        int page = m_bookCoversCount;
        m_bookInfoManager!.KeepCovers(BooksFrom(m_bookPagingStartIndex, page), [.. BooksFrom(m_bookPagingStartIndex - page, page), .. BooksFrom(m_bookPagingStartIndex + page, page)], language);
        for (int s = 0; s < page; s++)
        {
            if (BookInSlot(s) is { } book)
            {
                m_bookCovers![s].SetCoverSprite(m_bookInfoManager.GetBookCoverWithLanguage(book, language));
                m_bookCovers[s].SetDimmed(StoryProblem(book, language) is not null);
            }
            else
            {
                m_bookCovers![s].SetEmpty();
            }
        }
    }

    /// <summary>The books the shelf pages through from place <paramref name="from"/> on, at most <paramref name="count"/> of them.</summary>
    private IEnumerable<int> BooksFrom(int from, int count)
    {
        for (long place = Math.Max(0, from); place < (long)from + count && place < m_shelfBooks.Count; place++)
        {
            yield return m_shelfBooks[(int)place];
        }
    }

    /// <summary>Takes the books with a story document at the active level in <paramref name="language"/> and goes back to their first page.</summary>
    private void refilter(ReaderLanguage language)
    {
        int total = m_bookInfoManager?.GetTotalBookCount() ?? 0;
        var level = ActiveLevelButton();
        var hidden = HiddenBooks.In(World.Preferences);
        m_shelfBooks = level is null ? [] : [.. Enumerable.Range(0, total).Where(book =>
            m_bookInfoManager!.HasBook(book, language, level.BookLevel) && !hidden.Contains(m_bookInfoManager.m_bookInfos![book].BookAssetBundleName ?? ""))];
        m_bookPagingStartIndex = 0;
    }

    /// <summary>Reads the catalogue again (books were added, removed, hidden or shown) and shows the first page of the books at the active level and language.</summary>
    public void ShowCatalogueAgain()
    {
        if (m_bookInfoManager is null)
        {
            return;
        }

        m_bookInfoManager.Reload();
        var language = getSelectedReaderLanguagePreference();
        refilter(language);
        setBooksSelectionBackgroundImageBasedOnLanguage(language);
        updateNavigationArrowsVisibility();
    }

    private void setBookBorderColors(Color i_color)
    {
        foreach (var cover in m_bookCovers ?? [])
        {
            cover.SetBorderColor(i_color);
        }
    }

    private void onLevelButtonClicked(ShelfBookLevelButton sender, int indexOfSender)
    {
        // The level already chosen is chosen again: nothing changes, so nothing is recorded.
        if (indexOfSender == m_currentlyActiveBookLevel)
        {
            return;
        }

        LogShelfTouch(LevelLabel(sender.BookLevel));
        setBookBorderColors(sender.LevelColor);
        sender.Activate();
        ActiveLevelButton()?.Deactivate();
        m_currentlyActiveBookLevel = indexOfSender;
        var language = getSelectedReaderLanguagePreference();
        refilter(language);
        setBooksSelectionBackgroundImageBasedOnLanguage(language);
        updateNavigationArrowsVisibility();
    }

    private void onReaderLanguageToggle(ReaderLanguage language)
    {
        LogShelfTouch(LanguageLabel(language));
        setSelectedReaderLanguagePreference(language);
        refilter(language);
        setBooksSelectionBackgroundImageBasedOnLanguage(language);
        updateNavigationArrowsVisibility();
        m_readerLanguageToggle?.ToggleTo(language, animate: true, playAudio: true);
    }

    /// <summary>
    /// The launch action of a slot: the catalogue look-up for the book shown there in the stored language and the
    /// active level. An empty slot opens nothing (it takes no taps), nor does a book whose entry turns out broken: the
    /// slot's overlay is hidden again, so a child never lands in an empty book scene.
    /// </summary>
    private void launchCoverInSlot(int slot)
    {
        var language = getSelectedReaderLanguagePreference();
        if (m_bookCovers![slot].IsDimmed)
        {
            return;
        }

        var (fileName, bundleName) = BookInSlot(slot) is { } bookIndex && ActiveLevelButton() is { } level
            ? m_bookInfoManager!.GetBookFileNameAndAssetBundle(bookIndex, language, level.BookLevel)
            : (null, null);
        if (fileName is null || bundleName is null)
        {
            Log.Info("Cover slot {0} shows no book to open in {1} at the active level; nothing is opened.", slot, language);
            m_bookCovers![slot].HideLoadingOverlay();
            return;
        }

        m_launchStarted = true;
        OnSceneLoadButtonClick?.Invoke(bundleName, fileName);
    }

    // Why the book at the active level in the language cannot be opened (its bundle or story document is missing or
    // broken), or null; each book is opened once a visit to find out, and a broken one is reported once.
    private string? StoryProblem(int book, ReaderLanguage language)
    {
        if (ActiveLevelButton() is not { } level || m_bookInfoManager!.GetBookFileNameAndAssetBundle(book, language, level.BookLevel) is not ({ } fileName, { } bundleName))
        {
            return null;
        }

        if (!m_storyProblems.TryGetValue((bundleName, fileName), out var problem))
        {
            problem = StoryCheck.Problem(World.Paths, bundleName, fileName);
            m_storyProblems[(bundleName, fileName)] = problem;
            if (problem is not null)
            {
                Log.Warning("Book {0} cannot be opened, so its cover is dimmed and opens nothing: {1}", book, problem);
            }
        }

        return problem;
    }

    private readonly Dictionary<(string Bundle, string File), string?> m_storyProblems = [];

    // Set once a cover has opened its book: a cover tapped while it loads shows no second spinner and plays nothing.
    private bool m_launchStarted;

    private void LogShelfTouch(string label) =>
        AnalyticsHelper.LogInShelfTouch(label, AnalyticsHelper.FormatTime(World.Clock.LocalNow));

    private ShelfBookLevelButton? ActiveLevelButton() =>
        m_bookLevelButtons is { } buttons && m_currentlyActiveBookLevel < buttons.Count ? buttons[m_currentlyActiveBookLevel] : null;
}
