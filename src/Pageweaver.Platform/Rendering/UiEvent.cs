using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// An event of a user-interface control: any number of handlers, called in the order added; without
/// handlers raising it does nothing. A handler that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent : ICopiedWithObject
{
    private readonly List<Action> handlers = [];

    /// <summary>The number of handlers.</summary>
    public int HandlerCount => handlers.Count;

    /// <summary>Adds a handler at the end.</summary>
    public void AddListener(Action handler) => handlers.Add(handler);

    /// <summary>Removes the first occurrence of a handler.</summary>
    public void RemoveListener(Action handler) => handlers.Remove(handler);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Calls every handler in the order added; handlers added meanwhile wait for the next time.</summary>
    public void Invoke()
    {
        foreach (var handler in handlers.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <inheritdoc />
    object ICopiedWithObject.CopyForNewObject()
    {
        var copy = new UiEvent();
        copy.handlers.AddRange(handlers);
        return copy;
    }
}
