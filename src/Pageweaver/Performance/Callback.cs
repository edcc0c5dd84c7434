using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// Called with an actor once a cancel operation of the performance component has done its work;
/// its answer becomes the operation's result.
/// </summary>
public delegate bool Callback(SceneObject i_rcActor);
