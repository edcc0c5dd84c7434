using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

using Pageweaver.Performance;

/// <summary>A performance with every operation as the base class gives it, and its protected state in view.</summary>
public sealed class PlainPerformance : Performance
{
    public IReadOnlyList<SceneObject?>? Invokers => InvokerList;

    public bool PerformingFlag => Performing;
}
