using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>An empty marker component that authored scenes place on objects.</summary>
public class Cue : Component
{
}
