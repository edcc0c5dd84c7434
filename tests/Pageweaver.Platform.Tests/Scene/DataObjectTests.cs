/*
 * Checks how a world creates and destroys data objects, which live outside the scene graph. The
 * tests go through CreateDataObject, Destroy and DestroyImmediate on the host's world and read the
 * outcome from IsAlive, the world's counts and the log. FrameAction carries a callback into a
 * running frame, since Destroy has to be called from there to show that it is deferred.
 */
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Scene;

public sealed class DataObjectTests
{
    [Fact]
    public void Factory_makes_a_live_object_named_after_its_class_without_touching_the_scene_graph()
    {
        using var host = new HeadlessHost();

        var note = host.World.CreateDataObject<Note>();
        var byType = host.World.CreateDataObject(typeof(Note));

        Assert.True(note.IsAlive());
        Assert.Equal("Note", note.Name);
        Assert.IsType<Note>(byType);
        Assert.NotSame(note, byType);
        Assert.Empty(host.World.RootObjects);
        Assert.Equal(0, host.World.LiveComponentCount);
    }

    [Fact]
    public void Destroy_inside_a_frame_takes_effect_at_its_end()
    {
        using var host = new HeadlessHost();
        var note = host.World.CreateDataObject<Note>()!;
        // Starts as false so that the later assertion also proves that the callback ran.
        bool aliveDuringFrame = false;
        var driver = new SceneObject("Driver").AddComponent<FrameAction>();
        driver.Action = () =>
        {
            host.World.Destroy(note);
            aliveDuringFrame = note.IsAlive();
        };

        host.Step();

        Assert.True(aliveDuringFrame);
        Assert.False(note.IsAlive());
    }

    [Fact]
    public void Destroy_immediate_makes_it_read_as_absent_at_once()
    {
        using var host = new HeadlessHost();
        var note = host.World.CreateDataObject<Note>()!;

        host.World.DestroyImmediate(note);

        Assert.False(note.IsAlive());
    }

    /// <summary>
    /// The three types fail for different reasons: one is abstract, one has a constructor that
    /// needs an argument, and string does not derive from DataObject. The call must return null
    /// without throwing and log exactly one error.
    /// </summary>
    [Theory]
    [InlineData(typeof(AbstractNote))]
    [InlineData(typeof(NoteWithArgument))]
    [InlineData(typeof(string))]
    public void Types_that_cannot_be_made_give_null_and_an_error(Type type)
    {
        using var host = new HeadlessHost();

        Assert.Null(host.World.CreateDataObject(type));

        Assert.Equal(
            [$"Cannot create a data object of type {type.FullName}: it is no concrete data object type with a parameterless constructor."],
            host.LogSink.At(LogLevel.Error));
    }

    private sealed class Note : DataObject
    {
    }

    private abstract class AbstractNote : DataObject
    {
    }

    private sealed class NoteWithArgument(int value) : DataObject
    {
        public int Value => value;
    }

    private sealed class FrameAction : Component
    {
        public Action? Action { get; set; }

        protected override void Update()
        {
            Action?.Invoke();
            // Clears the callback after its first run, so further frames would not repeat it.
            Action = null;
        }
    }
}
