/*
 * Checks when a scene change takes effect: at once from outside a frame, at the frame's end from
 * inside one, and on permission for an asynchronous load. TwoScenes registers two scenes of one
 * recorded object each, so world.Find tells which scene is present and the static
 * CallRecorder.Journal tells what its component went through. The journal is cleared around each
 * test because it is shared with other test classes.
 */
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tests.Scene;

namespace Pageweaver.Platform.Tests.Scene;

public sealed class SceneLoadTests : IDisposable
{
    public SceneLoadTests() => CallRecorder.Journal.Clear();

    public void Dispose() => CallRecorder.Journal.Clear();

    private static SceneRegistry TwoScenes() => new SceneRegistry()
        .Register("shelf", _ => new SceneObject("Shelf").AddComponent<CallRecorder>())
        .Register("book", _ => new SceneObject("Book").AddComponent<CallRecorder>());

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var host = new HeadlessHost(TwoScenes());
        host.World.Scenes.LoadScene("shelf");
        var loaded = new List<string>();
        // Subscribed after the shelf has loaded, so the list is expected to hold the book alone.
        host.World.Scenes.SceneLoaded += loaded.Add;

        var load = host.World.Scenes.LoadSceneAsync("book");
        load.AllowSceneActivation = false;
        // Ten frames show that the load is held by the flag and not merely slow: progress stops at
        // 0.9 and the old scene stays in place.
        host.Step(10);

        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.NotNull(host.World.Find("Shelf"));

        load.AllowSceneActivation = true;
        // One frame after permission is enough to swap the scenes, raise SceneLoaded and complete
        // the load.
        host.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(["book"], loaded);
        Assert.Null(host.World.Find("Shelf"));
        Assert.NotNull(host.World.Find("Book"));
        Assert.Equal("book", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_waits_for_the_frame_to_end()
    {
        using var host = new HeadlessHost(TwoScenes());
        host.World.Scenes.LoadScene("shelf");
        var loader = new SceneObject("Loader").AddComponent<LoadsInUpdate>();

        host.Step();

        Assert.True(loader.StillInOldSceneAfterCall);
        Assert.NotNull(host.World.Find("Book"));
        Assert.Contains("Shelf.OnDestroy", CallRecorder.Journal);
        // The new scene is built as the frame ends, too late for that frame's Start calls, so
        // Book.Start appears with the next step.
        Assert.DoesNotContain("Book.Start", CallRecorder.Journal);
        host.Step();
        Assert.Contains("Book.Start", CallRecorder.Journal);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_nothing_changes()
    {
        using var host = new HeadlessHost(TwoScenes());
        host.World.Scenes.LoadScene("shelf");

        // An unregistered name does not throw; the call logs an error and leaves the active scene
        // as it was.
        host.World.Scenes.LoadScene("nowhere");

        Assert.Equal("shelf", host.World.Scenes.ActiveSceneName);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Scene \"nowhere\" is not registered."));
    }

    private sealed class LoadsInUpdate : Component
    {
        public bool StillInOldSceneAfterCall { get; private set; }

        protected override void Update()
        {
            World.Scenes.LoadScene("book");
            // Taken right after the call, while Update is still running: the old object must still
            // be found and the new one must not yet exist.
            StillInOldSceneAfterCall = World.Find("Shelf") is not null && World.Find("Book") is null;
        }
    }
}
