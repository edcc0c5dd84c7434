using Pageweaver.Platform.Scene;

namespace Pageweaver.Interaction;

/// <summary>
/// Delayed and repeated calls named by a reference to the operation instead of a string: only the operation's name
/// travels, so the call runs the component's own operation of that name (it must be callable by name).
/// </summary>
public static class Extensions
{
    /// <summary>Runs the named operation on the component once, <paramref name="i_fTime"/> seconds of game time from now.</summary>
    public static void Invoke(this Component i_rcComponent, Action? i_fnDelegate, float i_fTime)
    {
        if (NameOf(i_fnDelegate) is { } name)
        {
            i_rcComponent.Invoke(name, i_fTime);
        }
    }

    /// <summary>Runs the named operation first after <paramref name="i_fTime"/> seconds, then every <paramref name="i_fRepeatRate"/> seconds until cancelled.</summary>
    public static void InvokeRepeating(this Component i_rcComponent, Action? i_fnDelegate, float i_fTime, float i_fRepeatRate)
    {
        if (NameOf(i_fnDelegate) is { } name)
        {
            i_rcComponent.InvokeRepeating(name, i_fTime, i_fRepeatRate);
        }
    }

    /// <summary>Cancels every pending call of the named operation on the component, however many were scheduled.</summary>
    public static void CancelInvoke(this Component i_rcComponent, Action? i_fnDelegate)
    {
        if (NameOf(i_fnDelegate) is { } name)
        {
            i_rcComponent.CancelInvoke(name);
        }
    }

    /// <summary>A new array without the element at <paramref name="index"/>; the source is not changed.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> lies outside the array (an empty array has no index).</exception>
    public static T[] RemoveAt<T>(this T[] source, int index)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, source.Length);
        var result = new T[source.Length - 1];
        if (index > 0)
        {
            Array.Copy(source, 0, result, 0, index);
        }

        if (index < source.Length - 1)
        {
            Array.Copy(source, index + 1, result, index, source.Length - index - 1);
        }

        return result;
    }

    private static string? NameOf(Action? i_fnDelegate) =>
        i_fnDelegate?.Method.Name is { Length: > 0 } name ? name : null;
}
