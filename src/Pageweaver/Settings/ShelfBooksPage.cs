using System.Globalization;
using Pageweaver.Analytics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Settings;

/// <summary>
/// The settings page's books: "Add books" imports every EPUB, story folder or folder of stories dropped on the window,
/// or lying in the books folder (the preference "BooksFolder", the user's Downloads folder at first; a dropped folder
/// holding no book becomes it), in the background with a progress bar, each book on the shelf as soon as it is ready
/// and each one that cannot come in named with its reason. "Remove books" lists the books with a switch each: switching
/// off an added book deletes it, a book of the sample library is only hidden and can be switched on again. Every
/// addition and removal is a usage event.
/// </summary>
public sealed class ShelfBooksPage : Component
{
    /// <summary>The key of the books-folder preference.</summary>
    public const string BooksFolderPrefsKey = "BooksFolder";

    /// <summary>The rows of books the remove list shows at once.</summary>
    public const int RowsShown = 5;

    /// <summary>The most result lines the add panel shows, the latest last.</summary>
    public const int ResultLines = 6;

    /// <summary>The usage label of opening the add panel.</summary>
    public const string AddOpenLabel = "Settings_AddBooks";

    /// <summary>The usage label of opening the remove list.</summary>
    public const string RemoveOpenLabel = "Settings_RemoveBooks";

    /// <summary>The usage label of a book that could not be added.</summary>
    public const string NotAddedLabel = "Settings_Book_NotAdded";

    /// <summary>The importer the host gives; without one the add panel says that books cannot be added here.</summary>
    public static IBookImporter? Importer { get; set; }

    /// <summary>The "Add books" button on the settings page.</summary>
    public Button? m_addButton;

    /// <summary>The "Remove books" button on the settings page.</summary>
    public Button? m_removeButton;

    /// <summary>The add panel, over the settings page while open.</summary>
    public SceneObject? m_addPanel;

    /// <summary>The add panel's close button.</summary>
    public Button? m_addClose;

    /// <summary>The line naming the books folder.</summary>
    public WordText? m_folderLabel;

    /// <summary>The button that imports what lies in the books folder.</summary>
    public Button? m_addFromFolder;

    /// <summary>The progress bar's fill, stretched across its track as the import goes.</summary>
    public RectTransform? m_progressFill;

    /// <summary>The line that says what the import is doing.</summary>
    public WordText? m_status;

    /// <summary>The last books added or not, with their reasons.</summary>
    public WordText? m_results;

    /// <summary>The remove list, over the settings page while open.</summary>
    public SceneObject? m_removePanel;

    /// <summary>The remove list's close button.</summary>
    public Button? m_removeClose;

    /// <summary>The remove list's rows: a cover, a name and a switch each.</summary>
    public List<(Image Cover, WordText Name, Button Switch, Image SwitchImage)>? m_rows;

    /// <summary>Pages the remove list back.</summary>
    public Button? m_previous;

    /// <summary>Pages the remove list on.</summary>
    public Button? m_next;

    /// <summary>The line under the remove list that says what a switch did.</summary>
    public WordText? m_removeStatus;

    /// <summary>A switch's picture when the book is on the shelf.</summary>
    public Sprite? m_switchOnSprite;

    /// <summary>A switch's picture when the book is off the shelf.</summary>
    public Sprite? m_switchOffSprite;

    /// <summary>The shelf screen, shown again as books come and go.</summary>
    public ShelfUI? m_shelf;

    /// <summary>The catalogue the remove list lists.</summary>
    public BookInfoManager? m_catalogue;

    private readonly List<string> results = [];
    private BookImportJob? job;
    private int firstRow;

    /// <summary>The import under way or last run, or null.</summary>
    public BookImportJob? Job => job;

    /// <summary>True while the add panel is shown.</summary>
    public bool AddOpen => m_addPanel.IsAlive() && m_addPanel.ActiveSelf;

    /// <summary>True while the remove list is shown.</summary>
    public bool RemoveOpen => m_removePanel.IsAlive() && m_removePanel.ActiveSelf;

    /// <summary>The folder looked in for books: the preference, else the user's Downloads folder.</summary>
    public string BooksFolder
    {
        get
        {
            var chosen = World.Preferences.GetString(BooksFolderPrefsKey);
            return chosen.Length > 0 ? chosen : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Downloads");
        }
    }

    /// <summary>The usage label of a book added, such as "Settings_Book_Added_asb0001".</summary>
    public static string AddedLabel(string bundle) => "Settings_Book_Added_" + bundle;

    /// <summary>The usage label of an added book deleted.</summary>
    public static string RemovedLabel(string bundle) => "Settings_Book_Removed_" + bundle;

    /// <summary>The usage label of a sample book hidden.</summary>
    public static string HiddenLabel(string bundle) => "Settings_Book_Hidden_" + bundle;

    /// <summary>The usage label of a hidden book shown again.</summary>
    public static string ShownLabel(string bundle) => "Settings_Book_Shown_" + bundle;

    /// <summary>Shows the add panel with the books folder and the last results.</summary>
    public void OpenAdd()
    {
        if (!m_addPanel.IsAlive())
        {
            return;
        }

        m_addPanel.SetActive(true);
        LogTouch(AddOpenLabel);
        ShowAdd();
    }

    /// <summary>Shows the remove list from its first row.</summary>
    public void OpenRemove()
    {
        if (!m_removePanel.IsAlive())
        {
            return;
        }

        m_removePanel.SetActive(true);
        firstRow = 0;
        Say(m_removeStatus, "");
        LogTouch(RemoveOpenLabel);
        ShowRows();
    }

    /// <summary>Imports the books among <paramref name="i_paths"/> in the background; a lone folder with no book becomes the books folder instead.</summary>
    public void Add(IReadOnlyList<string> i_paths)
    {
        if (i_paths.Count == 1 && Directory.Exists(i_paths[0]) && !BookSources.HoldsBooks(i_paths[0]))
        {
            World.Preferences.SetString(BooksFolderPrefsKey, Path.GetFullPath(i_paths[0]));
            Say(m_status, "This folder holds no book: it is now the books folder.");
            ShowAdd();
            return;
        }

        if (Importer is null)
        {
            Say(m_status, "Books cannot be added on this tablet.");
            return;
        }

        if (job is { IsFinished: false })
        {
            Say(m_status, "Wait for the books being added, then add more.");
            return;
        }

        job = Importer.Start(i_paths);
        ShowProgress();
    }

    /// <summary>Imports every book lying in the books folder.</summary>
    public void AddFromFolder()
    {
        var folder = BooksFolder;
        if (!Directory.Exists(folder))
        {
            Say(m_status, $"There is no folder {folder}.");
            return;
        }

        Add([.. BookSources.Expand([folder]).DefaultIfEmpty(folder)]);
    }

    /// <summary>Switches the book in a row of the remove list: an added book is deleted, a sample book hidden or shown again.</summary>
    public void SwitchRow(int i_row)
    {
        var books = m_catalogue?.m_bookInfos ?? [];
        int index = firstRow + i_row;
        if (index >= books.Count || books[index].BookAssetBundleName is not { } bundle)
        {
            return;
        }

        if (books[index].Imported)
        {
            if (BookRemoval.Remove(World.Paths, bundle) is { } problem)
            {
                Say(m_removeStatus, $"{bundle} could not be removed: {problem}.");
                return;
            }

            Say(m_removeStatus, $"{bundle} is removed and deleted.");
            LogTouch(RemovedLabel(bundle));
        }
        else
        {
            bool hide = !HiddenBooks.In(World.Preferences).Contains(bundle);
            HiddenBooks.Set(World.Preferences, bundle, hide);
            Say(m_removeStatus, hide ? $"{bundle} is off the shelf; switch it on to bring it back." : $"{bundle} is on the shelf again.");
            LogTouch(hide ? HiddenLabel(bundle) : ShownLabel(bundle));
        }

        m_shelf?.ShowCatalogueAgain();
        firstRow = Math.Min(firstRow, Math.Max(0, ((m_catalogue?.GetTotalBookCount() ?? 0) - 1) / RowsShown * RowsShown));
        ShowRows();
    }

    /// <summary>When the shelf starts: listens to the buttons and switches.</summary>
    protected override void Start()
    {
        m_addButton?.OnClick.AddListener(OpenAdd);
        m_removeButton?.OnClick.AddListener(OpenRemove);
        m_addClose?.OnClick.AddListener(() => m_addPanel?.SetActive(false));
        m_removeClose?.OnClick.AddListener(() => m_removePanel?.SetActive(false));
        m_addFromFolder?.OnClick.AddListener(AddFromFolder);
        m_previous?.OnClick.AddListener(() => PageRows(-RowsShown));
        m_next?.OnClick.AddListener(() => PageRows(RowsShown));
        var rows = m_rows ?? [];
        for (int r = 0; r < rows.Count; r++)
        {
            int row = r;
            rows[r].Switch.OnClick.AddListener(() => SwitchRow(row));
        }
    }

    /// <summary>Every frame: takes what was dropped on the open add panel, and the outcomes of the import under way.</summary>
    protected override void Update()
    {
        // Closing the settings page closes its books panels too, so the next opening shows the settings.
        foreach (var panel in new[] { m_addPanel, m_removePanel })
        {
            if (panel.IsAlive() && panel.ActiveSelf && !panel.ActiveInHierarchy)
            {
                panel.SetActive(false);
            }
        }

        if (AddOpen && m_addPanel!.ActiveInHierarchy && World.Input.DroppedFiles.Count > 0)
        {
            Add([.. World.Input.DroppedFiles]);
        }

        if (job is null)
        {
            return;
        }

        bool added = false;
        while (job.TryTake(out var outcome))
        {
            if (outcome.Bundle is { } bundle)
            {
                added = true;
                Note($"Added: {outcome.Source} (on the shelf as {bundle})");
                LogTouch(AddedLabel(bundle));
            }
            else
            {
                Note($"Not added: {outcome.Source}: {outcome.Reason}.");
                LogTouch(NotAddedLabel);
            }
        }

        if (added)
        {
            m_shelf?.ShowCatalogueAgain();
        }

        ShowProgress();
    }

    private void PageRows(int by)
    {
        int total = m_catalogue?.GetTotalBookCount() ?? 0;
        firstRow = Math.Clamp(firstRow + by, 0, Math.Max(0, (total - 1) / RowsShown * RowsShown));
        ShowRows();
    }

    private void ShowAdd()
    {
        Say(m_folderLabel, "Books folder: " + BooksFolder);
        Say(m_results, string.Join('\n', results));
        ShowProgress();
    }

    private void ShowProgress()
    {
        if (m_progressFill.IsAlive())
        {
            m_progressFill.AnchorMax = new System.Numerics.Vector2(job?.Fraction ?? 0f, 1f);
        }

        if (job is null)
        {
            return;
        }

        Say(m_status, job.IsFinished
            ? string.Create(CultureInfo.InvariantCulture, $"Done: {job.Done} of {job.Total} books looked at.")
            : string.Create(CultureInfo.InvariantCulture, $"Adding book {Math.Min(job.Done + 1, Math.Max(1, job.Total))} of {job.Total}{(job.Current is { } current ? ": " + current : "")}"));
    }

    private void ShowRows()
    {
        var books = m_catalogue?.m_bookInfos ?? [];
        var hidden = HiddenBooks.In(World.Preferences);
        var rows = m_rows ?? [];
        for (int r = 0; r < rows.Count; r++)
        {
            int index = firstRow + r;
            var (cover, name, button, image) = rows[r];
            bool shown = index < books.Count;
            cover.SceneObject.SetActive(shown);
            name.SceneObject.SetActive(shown);
            button.SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var book = books[index];
            var language = book.BookCover?.FirstOrDefault()?.BookLanguage ?? ReaderLanguage.English;
            cover.Sprite = m_catalogue!.GetBookCoverWithLanguage(index, language);
            cover.Color = cover.Sprite is null ? BookCoverButton.EmptySlotColor : Color.White;
            name.Text = (book.BookAssetBundleName ?? "?") + (book.Imported ? "" : " (sample)");
            image.Sprite = hidden.Contains(book.BookAssetBundleName ?? "") ? m_switchOffSprite : m_switchOnSprite;
        }

        int total = books.Count;
        m_previous?.SceneObject.SetActive(firstRow > 0);
        m_next?.SceneObject.SetActive(firstRow + RowsShown < total);
    }

    private void Note(string line)
    {
        results.Add(line);
        if (results.Count > ResultLines)
        {
            results.RemoveAt(0);
        }

        Say(m_results, string.Join('\n', results));
    }

    private static void Say(WordText? text, string line)
    {
        if (text.IsAlive())
        {
            text.Text = line;
        }
    }

    private void LogTouch(string label) =>
        AnalyticsHelper.LogInShelfTouch(label, AnalyticsHelper.FormatTime(World.Clock.LocalNow));
}
