/*
 * Checks the order of lifecycle calls on components, and how objects are switched off, destroyed
 * and copied. Each test opens a HeadlessHost, whose world the new scene objects join without being
 * told, so the host must come first. Step then runs one frame at a time. CallRecorder components
 * write their calls into one static journal, and most tests compare it as a whole ordered list, so
 * an extra or misplaced call fails as surely as a missing one.
 */
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so the constructor and Dispose run
    /// around every one. The journal is static and would otherwise carry its lines into the next
    /// test.
    /// </summary>
    public LifecycleTests() => CallRecorder.Journal.Clear();

    public void Dispose() => CallRecorder.Journal.Clear();

    [Fact]
    public void Scene_objects_all_wake_before_scene_loaded_and_start_comes_with_the_first_frame()
    {
        var scenes = new SceneRegistry().Register("two", _ =>
        {
            var a = new SceneObject("A");
            a.AddComponent<CallRecorder>();
            var b = new SceneObject("B", a);
            b.AddComponent<CallRecorder>();
            // Written last in the builder but expected first in the journal: components added
            // while a scene is being built wake only after the builder returns.
            CallRecorder.Journal.Add("built");
        });
        using var host = new HeadlessHost(scenes);
        host.World.Scenes.SceneLoaded += name => CallRecorder.Journal.Add($"loaded {name}");

        host.World.Scenes.LoadScene("two");
        host.Step();

        // Awake and OnEnable come in pairs, object by object with the parent first, whereas Start
        // runs for both objects before either gets Update.
        Assert.Equal(
            ["built", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "loaded two", "A.Start", "B.Start", "A.Update", "B.Update"],
            CallRecorder.Journal);
    }

    [Fact]
    public void Component_added_at_run_time_wakes_at_once_and_starts_after_the_call_that_made_it()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Late");
        obj.AddComponent<CallRecorder>();
        CallRecorder.Journal.Add("call returned");
        host.Step();
        // The second frame shows that Start comes once and Update in each frame.
        host.Step();

        Assert.Equal(["Late.Awake", "Late.OnEnable", "call returned", "Late.Start", "Late.Update", "Late.Update"], CallRecorder.Journal);
    }

    [Fact]
    public void Component_added_during_update_starts_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var spawner = new SceneObject("Spawner").AddComponent<SpawnOnFirstUpdate>();
        // The child is made in the middle of this frame's Update, so it wakes at once but gets
        // neither Start nor Update until the next frame.
        host.Step();
        Assert.Equal(["Child.Awake", "Child.OnEnable"], CallRecorder.Journal);

        host.Step();
        Assert.Equal(["Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update"], CallRecorder.Journal);
        Assert.True(spawner.Spawned.IsAlive());
    }

    [Fact]
    public void Deactivation_and_reactivation_call_disable_and_enable_but_wake_only_once()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent);
        child.AddComponent<CallRecorder>();
        host.Step();
        // Drops the calls of the first frame, so that the list below holds only what the switching
        // causes.
        CallRecorder.Journal.Clear();

        // Only the parent is switched; the child must follow through the hierarchy. The frame run
        // while it is off adds no Update.
        parent.SetActive(false);
        host.Step();
        parent.SetActive(true);
        host.Step();

        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["C.OnDisable", "C.OnEnable", "C.Update"], CallRecorder.Journal);
    }

    [Fact]
    public void Object_made_under_an_inactive_parent_wakes_only_when_activated()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        parent.SetActive(false);
        // AddComponent wakes a component at once on an active object, but here the inactive parent
        // must hold back even Awake.
        new SceneObject("C", parent).AddComponent<CallRecorder>();
        host.Step();
        Assert.Empty(CallRecorder.Journal);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update"], CallRecorder.Journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_while_destroy_immediate_acts_at_once()
    {
        using var host = new HeadlessHost();
        var later = new SceneObject("Later");
        var recorder = later.AddComponent<CallRecorder>();
        var child = new SceneObject("Child", later);
        var destroyer = new SceneObject("Destroyer").AddComponent<DestroyInUpdate>();
        destroyer.Target = later;
        host.Step();

        // This was noted inside Update, straight after the Destroy call. By the time Step returns,
        // the object, its child and its component are all gone.
        Assert.True(destroyer.AliveRightAfterDestroy);
        Assert.False(later.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(recorder.IsAlive());
        Assert.Equal(LifecycleState.Destroyed, recorder.State);
        Assert.DoesNotContain(later, host.World.RootObjects);

        var now = new SceneObject("Now");
        host.World.DestroyImmediate(now);
        // No Step comes between the call and this check, so the object must be gone without
        // waiting for a frame to end.
        Assert.False(now.IsAlive());
        Assert.Null(host.World.Find("Now"));
    }

    [Fact]
    public void Is_alive_is_false_for_null_and_destroyed_components()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("O");
        var recorder = obj.AddComponent<CallRecorder>();
        // IsAlive can be called on a null reference because it is an extension method, so callers
        // need no null check of their own.
        CallRecorder? absent = null;

        host.World.DestroyImmediate(recorder);

        Assert.False(absent.IsAlive());
        Assert.False(recorder.IsAlive());
        Assert.True(obj.IsAlive());
        Assert.Null(obj.GetComponent<CallRecorder>());
        // Destroying a component disables it first and leaves its object alive. There is no Start,
        // since no frame was run.
        Assert.Equal(["O.Awake", "O.OnEnable", "O.OnDisable", "O.OnDestroy"], CallRecorder.Journal);
    }

    [Fact]
    public void A_world_ending_destroys_its_objects_then_tells_its_end_once_while_still_current()
    {
        // There is no using here, because the test disposes the host itself and looks at the world
        // afterwards.
        var host = new HeadlessHost();
        new SceneObject("O").AddComponent<CallRecorder>();
        var world = host.World;
        world.Ending += () => CallRecorder.Journal.Add(ReferenceEquals(World.CurrentOrNone, world) ? "ending, current" : "ending, not current");

        host.Dispose();
        // The world has already ended with its host, so a second Dispose must not raise Ending
        // again: the journal has a single "ending" line.
        world.Dispose();

        Assert.Equal(["O.Awake", "O.OnEnable", "O.OnDisable", "O.OnDestroy", "ending, current"], CallRecorder.Journal);
        Assert.Null(World.CurrentOrNone);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        new SceneObject("Bad").AddComponent<ThrowsInUpdate>();
        // Made after the throwing component, so its Update comes later in the frame and would be
        // missing if the exception ended the frame.
        new SceneObject("Good").AddComponent<CallRecorder>();

        host.Step();

        Assert.Contains("Good.Update", CallRecorder.Journal);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "page broke"));
    }

    [Fact]
    public void Instantiate_copies_the_tree_settings_and_remaps_inner_references()
    {
        using var host = new HeadlessHost();
        var original = new SceneObject("Original") { Tag = "graphic" };
        var inner = new SceneObject("Inner", original);
        var holder = original.AddComponent<Holder>();
        var outside = new SceneObject("Outside");
        holder.InnerObject = inner;
        holder.OutsideObject = outside;
        holder.Numbers.Add(3);
        holder.Speed = 2.5f;
        original.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);

        var copy = host.World.Instantiate(original);
        var copied = copy.GetComponent<Holder>()!;

        Assert.Equal("graphic", copy.Tag);
        Assert.Equal(original.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(2.5f, copied.Speed);
        // A reference into the copied tree must point to the copy's own child, while one to an
        // object outside the tree stays as it was.
        Assert.Same(copy.Children[0], copied.InnerObject);
        Assert.Same(outside, copied.OutsideObject);
        Assert.Equal([3], copied.Numbers);
        // The list must be a new one with equal contents, or adding to the copy's numbers would
        // change the original's too.
        Assert.NotSame(holder.Numbers, copied.Numbers);
        // The copy has woken inside Instantiate, but no frame has run to start it.
        Assert.Equal(LifecycleState.Awake, copied.State);
    }

    private sealed class SpawnOnFirstUpdate : Component
    {
        public SceneObject? Spawned { get; private set; }

        protected override void Update()
        {
            // Spawns once only; without this check the second frame would add another child and
            // more journal lines.
            if (Spawned is null)
            {
                Spawned = new SceneObject("Child");
                Spawned.AddComponent<CallRecorder>();
            }
        }
    }

    private sealed class DestroyInUpdate : Component
    {
        public SceneObject? Target { get; set; }

        public bool AliveRightAfterDestroy { get; private set; }

        protected override void Update()
        {
            World.Destroy(Target);
            // Read in the same call, because after the frame the answer would be false.
            AliveRightAfterDestroy = Target.IsAlive();
        }
    }

    private sealed class ThrowsInUpdate : Component
    {
        protected override void Update() => throw new InvalidOperationException("page broke");
    }

    /// <summary>
    /// Its fields cover the cases a copy must tell apart: references inside and outside the tree, a
    /// list, and a plain value.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? InnerObject;
        public SceneObject? OutsideObject;
        public List<int> Numbers = [];
        public float Speed;
    }
}
