using Pageweaver.Interaction;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Story;

/// <summary>The page loader's navigation: the history of visited pages, the page-turn arrows and the back key.</summary>
public partial class LoadAssetFromJSON
{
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
}
