using Pageweaver.Interaction;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;

namespace Pageweaver;

/// <summary>
/// Turns the book to another page when its graphic is tapped. It never counts as performing, so the
/// performance component never cancels or undoes it.
/// </summary>
public class NavigationPerformance : global::Pageweaver.Performance.Performance
{
    private int pageNumber;
    private int startPage;
    private bool deactivateNextButton;

    /// <summary>Whether the record asked for the next-page arrow to be hidden; the performance itself ignores it.</summary>
    internal bool DeactivateNextButton => deactivateNextButton;

    /// <summary>Sets the target page and the arrow flag after the base initialisation with these invokers.</summary>
    public NavigationPerformance Init(int i_nPageNumber, bool i_bDeactivateNextButton, IReadOnlyList<SceneObject?>? i_rcInvokers, bool i_AllowInterrupt)
    {
        Init(i_rcInvokers, i_AllowInterrupt);
        pageNumber = i_nPageNumber;
        deactivateNextButton = i_bDeactivateNextButton;
        return this;
    }

    /// <summary>Sets the target page and the arrow flag after the base initialisation with one invoker.</summary>
    public NavigationPerformance Init(int i_nPageNumber, bool i_bDeactivateNextButton, SceneObject? i_rcInvoker, bool i_AllowInterrupt) =>
        Init(i_nPageNumber, i_bDeactivateNextButton, [i_rcInvoker], i_AllowInterrupt);

    /// <summary>Initialises from a record; a page turn always allows interruption. Without a record the target page is 0, so it never runs.</summary>
    public NavigationPerformance Init(NavigationParams? i_rcParams)
    {
        if (i_rcParams is null)
        {
            pageNumber = 0;
            deactivateNextButton = false;
            return this;
        }

        return Init(i_rcParams.pageNumber, i_rcParams.deactivateNextButton, i_rcParams.InvokerList, true);
    }

    /// <summary>The base invoker and interrupt rules, and a target page other than 0.</summary>
    public override bool CanPerform(SceneObject? i_rcActor, SceneObject? i_rcInvoker) =>
        base.CanPerform(i_rcActor, i_rcInvoker) && pageNumber != 0;

    /// <summary>
    /// Records the page shown in the history and turns to the target page; it never marks itself performing. The turn
    /// reports no touch of its own: the press that prompted it (a picture's or a word's) has been reported already, and
    /// a prompt from auto-play is no press at all.
    /// </summary>
    public override bool Perform(SceneObject? i_rcActor, SceneObject? i_rcInvoker)
    {
        if (!i_rcActor.IsAlive() || BookSystem.GetPageLoader() is not { } loader)
        {
            return false;
        }

        startPage = LoadAssetFromJSON.pageNumber;
        loader.RecordPageHistory();
        loader.LoadPage(pageNumber, null);
        return true;
    }

    /// <summary>Turns back to the page shown when the performance last ran; the page history is left as it is.</summary>
    public override void UnPerform(SceneObject? i_rcActor)
    {
        if (i_rcActor.IsAlive() && startPage != 0 && BookSystem.GetPageLoader() is { } loader)
        {
            loader.LoadPage(startPage, null);
        }
    }
}
