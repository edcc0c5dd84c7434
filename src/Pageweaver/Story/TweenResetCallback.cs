using Pageweaver.Performance;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Story;

/// <summary>
/// The completion action of a tween trigger with <c>Reset</c> set: it undoes the performance it was made for on the
/// graphic it was made for, which puts the graphic back to the performance's start values.
/// </summary>
public sealed class TweenResetCallback
{
    private readonly TweenActorPerformance performance;
    private readonly SceneObject graphic;

    /// <summary>Binds the callback to one performance and one graphic.</summary>
    public TweenResetCallback(TweenActorPerformance i_rcPerformance, SceneObject i_rcGraphic)
    {
        performance = i_rcPerformance;
        graphic = i_rcGraphic;
    }

    /// <summary>Undoes the performance on the graphic; nothing once the graphic has gone with its page.</summary>
    public void Invoke()
    {
        if (graphic.IsAlive())
        {
            performance.UnPerform(graphic);
        }
    }
}
