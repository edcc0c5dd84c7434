using Pageweaver.BookBuilder;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Scenes;

/// <summary>The test bench's keys: Z undoes the last performance, Y redoes the next one, R puts the actor back.</summary>
public sealed class TestBenchKeys : Component
{
    /// <summary>The bench the keys act on.</summary>
    public TestManager? bench;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!bench.IsAlive())
        {
            return;
        }

        var input = World.Input;
        if (input.KeyPressed(Key.Z))
        {
            bench.Undo(1);
        }

        if (input.KeyPressed(Key.Y))
        {
            bench.Redo(1);
        }

        if (input.KeyPressed(Key.R))
        {
            bench.Reset();
        }
    }
}
