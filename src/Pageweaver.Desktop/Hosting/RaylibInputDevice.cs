using System.Numerics;
using Pageweaver.Platform.Input;
using Raylib_cs;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// The window's input: the left mouse button and the first touch are the primary pointer, mapped
/// from window pixels through the canvas fit; Escape is the back key; files and folders dropped on the window are
/// passed on by their paths. While a script plays, its
/// injected input stands in for the real one.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space),
        (Key.LeftArrow, KeyboardKey.Left),
        (Key.RightArrow, KeyboardKey.Right),
        (Key.UpArrow, KeyboardKey.Up),
        (Key.DownArrow, KeyboardKey.Down),
        (Key.Z, KeyboardKey.Z),
        (Key.Y, KeyboardKey.Y),
        (Key.R, KeyboardKey.R),
    ];

    private bool touchWasDown;

    /// <summary>Where the canvas stands in the window this frame.</summary>
    public LetterboxFit Fit { get; set; } = LetterboxFit.For(LetterboxFit.DefaultWindowWidth, LetterboxFit.DefaultWindowHeight);

    /// <summary>A script's input, used instead of the mouse, touch and keyboard while set.</summary>
    public ScriptedInput? Script { get; set; }

    /// <inheritdoc />
    public void Sample(InputState state)
    {
        if (Script is { } script)
        {
            script.Sample(state);
            return;
        }

        bool touching = Raylib.GetTouchPointCount() > 0;
        bool down = Raylib.IsMouseButtonPressed(MouseButton.Left) || (touching && !touchWasDown);
        bool up = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!touching && touchWasDown);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || touching;
        touchWasDown = touching;

        var windowPixel = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        state.SetPointer(down, held, up, Fit.WindowToScreen(windowPixel));
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (Raylib.IsKeyPressed(raylibKey))
            {
                state.AddKeyPressed(key);
            }
        }

        if (Raylib.IsFileDropped())
        {
            foreach (var path in Raylib.GetDroppedFiles())
            {
                state.AddDroppedFile(path);
            }
        }
    }
}
