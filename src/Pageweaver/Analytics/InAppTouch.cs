using Pageweaver.Platform.Scene;

namespace Pageweaver.Analytics;

/// <summary>A touch in the typed description of the usage log; it carries no data of its own.</summary>
public sealed class InAppTouch : Component
{
}
