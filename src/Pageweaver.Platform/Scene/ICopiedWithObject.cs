namespace Pageweaver.Platform.Scene;

/// <summary>A value a component holds that a copy of the object must not share (an event's handler list, for example).</summary>
internal interface ICopiedWithObject
{
    /// <summary>The value the copied component gets.</summary>
    object CopyForNewObject();
}
