using System.Numerics;

namespace Pageweaver.Platform.Input;

/// <summary>
/// Input injected by a test or a script: presses, moves and releases of the primary pointer, key presses and files
/// dropped on the window, each delivered at the start of the next frame.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly List<Key> keys = [];
    private readonly List<string> drops = [];
    private bool held;
    private bool pressPending;
    private bool releasePending;
    private Vector2 position;

    /// <summary>The pointer's current position in screen pixels, origin bottom left.</summary>
    public Vector2 Position => position;

    /// <summary>True while the pointer is held down.</summary>
    public bool Held => held;

    /// <summary>Puts the pointer down at <paramref name="at"/> in the next frame.</summary>
    public void Press(Vector2 at)
    {
        position = at;
        pressPending = true;
    }

    /// <summary>Moves the pointer (held or not) to <paramref name="to"/> for the next frame.</summary>
    public void Move(Vector2 to) => position = to;

    /// <summary>Lifts the pointer in the next frame.</summary>
    public void Release() => releasePending = true;

    /// <summary>Presses a key in the next frame.</summary>
    public void PressKey(Key key) => keys.Add(key);

    /// <summary>Drops a file or folder on the window in the next frame.</summary>
    public void Drop(string path) => drops.Add(path);

    /// <inheritdoc />
    public void Sample(InputState state)
    {
        bool down = false;
        bool up = false;
        if (pressPending)
        {
            pressPending = false;
            down = !held;
            held = true;
        }
        else if (releasePending)
        {
            releasePending = false;
            up = held;
            held = false;
        }

        state.SetPointer(down, held, up, position);
        foreach (var key in keys)
        {
            state.AddKeyPressed(key);
        }

        keys.Clear();
        foreach (var path in drops)
        {
            state.AddDroppedFile(path);
        }

        drops.Clear();
    }
}
