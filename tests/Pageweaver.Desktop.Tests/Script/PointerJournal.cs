/*
 * Turns input into text lines that tests compare exactly: on each update it reads the world's
 * input state and appends down, up and escape in that order, stamped with the clock's time.
 */
using System.Numerics;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Tests.Script;

/// <summary>Writes down, every frame, the game time and the pointer and key events the world saw.</summary>
public sealed class PointerJournal : Component
{
    public List<string> Events { get; } = [];

    protected override void Update()
    {
        var input = World.Input;
        // The invariant culture keeps a decimal point, as in "0.017", whatever the machine's
        // language.
        var time = World.Clock.Time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
        if (input.PointerDown)
        {
            Events.Add($"{time} down {Point(input.PointerPosition)}");
        }

        if (input.PointerUp)
        {
            Events.Add($"{time} up {Point(input.PointerPosition)}");
        }

        if (input.KeyPressed(Key.Escape))
        {
            Events.Add($"{time} escape");
        }
    }

    private static string Point(Vector2 p) => $"{p.X:0},{p.Y:0}";
}
