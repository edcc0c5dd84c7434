using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Story;

/// <summary>
/// The scene manager of a book's closing page: its "Home" button returns to the shelf and its "ReadAgain" button
/// restarts the book at page 0, each reporting the touch and the time spent on the page. Its text is read like any
/// page's (its words timed, narrated with the auto-narrate switch on, and answering taps with their own sounds), since
/// the children it is for cannot read it yet; its other pictures answer no tap.
/// </summary>
public class EndPage : GSManager
{
    /// <summary>The name of the button that returns to the shelf.</summary>
    public const string HomeButtonName = "Home";

    /// <summary>The name of the button that restarts the book.</summary>
    public const string ReadAgainButtonName = "ReadAgain";

    /// <summary>A tap: "Home" goes to the shelf, "ReadAgain" restarts the book, a word is handled as on any page; other pictures are ignored.</summary>
    public override void OnMouseDown(SceneObject go)
    {
        if (go.Name == HomeButtonName)
        {
            HomeClick();
        }
        else if (go.Name == ReadAgainButtonName)
        {
            ReadAgain();
        }
        else if (go.GetComponent<GTinkerText>() is not null)
        {
            base.OnMouseDown(go);
        }
    }

    /// <summary>Reports the "Button_Home_End" touch and the end page's visit, then opens the shelf in place of the book scene.</summary>
    public void HomeClick()
    {
        ReportLeaving("Button_Home_End");
        World.Scenes.LoadScene(GGameManager.ShelfSceneName);
    }

    /// <summary>Reports the "Button_Read_Again_End" touch and the end page's visit, then empties the page and reads the book again from page 0.</summary>
    public void ReadAgain()
    {
        ReportLeaving("Button_Read_Again_End");
        var loader = Loader;
        if (!loader.IsAlive())
        {
            Log.Error("EndPage: the page canvas has no page loader, so the book cannot be read again.");
            return;
        }

        // The reload destroys this page's scene manager, this component with it: nothing of it is used afterwards.
        loader.EmptyPage();
        loader.LoadStoryData();
    }

    private LoadAssetFromJSON? Loader => myCanvas.IsAlive() ? myCanvas.GetComponent<LoadAssetFromJSON>() : null;

    /// <summary>Reports the button's touch, then the end page's visit through the loader, which reports each visit once.</summary>
    private void ReportLeaving(string label)
    {
        AnalyticsHelper.LogInAppTouch(label, AnalyticsHelper.FormatTime(World.Clock.LocalNow));
        Loader?.ReportPageVisit();
    }
}
