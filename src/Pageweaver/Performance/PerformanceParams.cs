using Pageweaver.BookBuilder;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// The settings every performance takes. Subclasses are filled from a trigger's parameter text,
/// each field read under its own name.
/// </summary>
[Serializable]
public class PerformanceParams
{
    /// <summary>Invokers to give the performance; never read from the document, the trigger wiring adds to it.</summary>
    [ExposeField]
    [NonSerialized]
    public List<SceneObject?> InvokerList = [];

    /// <summary>Copied into the performance's <see cref="Performance.AllowInterrupt"/>.</summary>
    [ExposeField]
    public bool AllowInterrupt = true;
}
