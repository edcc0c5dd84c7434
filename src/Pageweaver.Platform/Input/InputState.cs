using System.Numerics;

namespace Pageweaver.Platform.Input;

/// <summary>
/// The input of one frame: the primary pointer (mouse button or first touch) pressed, held and
/// released, its position in screen pixels with the origin at the bottom left, the keys pressed
/// this frame, and the screen size. The host's input device fills it at the start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> keysPressed = [];
    private readonly List<string> droppedFiles = [];

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True in every frame the pointer is down, including the first.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer came up.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>
    /// True from the frame a user-interface element claimed the press (<see cref="ClaimPointer"/>) to the frame the
    /// pointer is released, so that picking in the world leaves that press alone.
    /// </summary>
    public bool PointerClaimed { get; private set; }

    /// <summary>The pointer's position in screen pixels, origin bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The screen (window) width in pixels.</summary>
    public int ScreenWidth { get; private set; } = 1920;

    /// <summary>The screen (window) height in pixels.</summary>
    public int ScreenHeight { get; private set; } = 1080;

    /// <summary>The paths of the files and folders dropped on the window this frame, in the order the system gave them.</summary>
    public IReadOnlyList<string> DroppedFiles => droppedFiles;

    /// <summary>Records a file or folder dropped on the window this frame (called by the host's device).</summary>
    public void AddDroppedFile(string path) => droppedFiles.Add(path);

    /// <summary>True when <paramref name="key"/> was pressed this frame.</summary>
    public bool KeyPressed(Key key) => keysPressed.Contains(key);

    /// <summary>Sets the pointer for this frame (called by the host's device).</summary>
    public void SetPointer(bool down, bool held, bool up, Vector2 position)
    {
        PointerDown = down;
        PointerHeld = held;
        PointerUp = up;
        PointerPosition = position;
    }

    /// <summary>
    /// Claims the press under way for a user-interface element, until it is released (a press released in its own
    /// frame too); without a press nothing is claimed.
    /// </summary>
    public void ClaimPointer() => PointerClaimed |= PointerHeld || PointerDown;

    /// <summary>Records a key pressed this frame (called by the host's device).</summary>
    public void AddKeyPressed(Key key) => keysPressed.Add(key);

    /// <summary>Sets the screen size in pixels (called by the host).</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Clears this frame's events before the device samples the next frame.</summary>
    internal void BeginFrame()
    {
        keysPressed.Clear();
        droppedFiles.Clear();

        // A claim lasts through its press's release frame and ends before the next frame.
        if (PointerUp || !PointerHeld)
        {
            PointerClaimed = false;
        }

        PointerDown = false;
        PointerUp = false;
    }
}
