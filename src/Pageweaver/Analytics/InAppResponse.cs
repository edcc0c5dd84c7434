using Pageweaver.Platform.Scene;

namespace Pageweaver.Analytics;

/// <summary>An answer in the typed description of the usage log; it carries no data of its own.</summary>
public sealed class InAppResponse : Component
{
}
