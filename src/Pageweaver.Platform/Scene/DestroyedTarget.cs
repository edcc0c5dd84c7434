using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// The one rule every scheduler applies when it is handed work: delayed calls, repeating calls, routines and tweens
/// aimed at a destroyed object are refused with a warning, as the object's pending work was dropped when it was destroyed.
/// </summary>
internal static class DestroyedTarget
{
    /// <summary>
    /// True, after a warning naming the work (<paramref name="work"/>, then <paramref name="name"/> when given), when
    /// <paramref name="target"/> has been destroyed and the work must not be taken.
    /// </summary>
    public static bool Refuses(EngineObject target, string work, string? name = null)
    {
        if (!target.IsDestroyed)
        {
            return false;
        }

        Log.Warning("{0} on {1} is refused: it has been destroyed.", name is null ? work : $"{work} {name}", target);
        return true;
    }
}
