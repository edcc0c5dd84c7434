using Pageweaver.BookBuilder;
using Pageweaver.Performance;

namespace Pageweaver;

/// <summary>The settings of a page-turn performance, read from a trigger's parameters.</summary>
[Serializable]
public class NavigationParams : PerformanceParams
{
    /// <summary>The page to turn to; 0 means none.</summary>
    [ExposeField]
    public int pageNumber;

    /// <summary>Whether the trigger wiring hides the next-page arrow of the page.</summary>
    [ExposeField]
    public bool deactivateNextButton;
}
