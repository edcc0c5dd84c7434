using System.Numerics;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// Reads and writes a custom tween's value through the getter and setter it was made with. One shared
/// instance serves every tween of a given target and value type, so no tween allocates an accessor.
/// </summary>
internal abstract class ValueAccessor
{
    /// <summary>The target's current value, widened to four floats.</summary>
    public abstract Vector4 Get(object getter, object target);

    /// <summary>Writes a value, narrowed from four floats, to the target.</summary>
    public abstract void Set(object setter, object target, Vector4 value);
}
