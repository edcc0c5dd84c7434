/*
 * Checks which components the frame loop updates, in what order, and what happens when a component
 * changes the scene in the middle of a pass. The tests start a headless host, add small components
 * that write their object's name to one shared list, step the host a given number of frames and
 * compare the list. Because the components of a test write to the same list, its order is the
 * order of the calls across frames.
 */
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Scene;

public sealed class UpdatePassTests
{
    [Fact]
    public void Only_components_that_override_Update_are_updated_and_in_the_order_they_were_added()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Add<Writes>("first", journal);
        Add<Quiet>("quiet", journal);
        Add<WritesInherited>("inherited", journal);
        Add<HidesUpdate>("hidden", journal);
        Add<Writes>("last", journal);

        // Two frames show that the order repeats: three names per frame, with "quiet" and "hidden"
        // missing from both.
        host.Step(2);

        Assert.Equal(["first", "inherited", "last", "first", "inherited", "last"], journal);
    }

    [Fact]
    public void A_component_destroyed_or_disabled_by_an_earlier_one_in_the_pass_is_not_updated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var stopper = Add<StopsOthers>("stopper", journal);
        var destroyed = Add<Writes>("destroyed", journal);
        var disabled = Add<Writes>("disabled", journal);
        Add<Writes>("kept", journal);
        // This frame runs while the stopper has no targets, so the three others are updated
        // normally. The journal is then cleared to leave just the frames in which the stopper
        // acts.
        host.Step();
        journal.Clear();

        stopper.ToDestroy = destroyed;
        stopper.ToDisable = disabled;
        host.Step(2);

        // Both targets were added after the stopper, so their turn is still to come when it acts.
        // Their absence from the first frame too shows that the pass checks a component right
        // before updating it.
        Assert.Equal(["stopper", "kept", "stopper", "kept"], journal);
        Assert.False(destroyed.IsAlive());
    }

    [Fact]
    public void A_component_added_during_the_pass_is_updated_from_the_next_frame_after_its_Start()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = Add<SpawnsOnce>("spawner", journal);

        host.Step(2);

        // Frame one gives "spawner" alone, though the new component already exists by the end of
        // it; frame two gives "spawner" and then "spawned".
        Assert.Equal(["spawner", "spawner", "spawned"], journal);
        Assert.NotNull(spawner.Spawned);
    }

    private static T Add<T>(string name, List<string> journal)
        where T : Journaled, new()
    {
        var component = new SceneObject(name).AddComponent<T>();
        // The journal is set after AddComponent returns, so a name written during that call would
        // go to the component's own default list and be missed by the test.
        component.Journal = journal;
        return component;
    }

    private abstract class Journaled : Component
    {
        public List<string> Journal { get; set; } = [];
    }

    private class Writes : Journaled
    {
        protected override void Update() => Journal.Add(Name);
    }

    private sealed class WritesInherited : Writes;

    private sealed class Quiet : Journaled;

    private sealed class HidesUpdate : Journaled
    {
        // Not an override: the frame loop calls only Component's Update, so this never runs from the pass.
        public new void Update() => Journal.Add(Name);
    }

    private sealed class StopsOthers : Journaled
    {
        public Component? ToDestroy { get; set; }

        public Component? ToDisable { get; set; }

        protected override void Update()
        {
            Journal.Add(Name);
            // The target is not cleared after use, so the second frame calls DestroyImmediate
            // again on the same component, and the pass must still go on to "kept".
            if (ToDestroy is not null)
            {
                World.DestroyImmediate(ToDestroy);
            }

            if (ToDisable is not null)
            {
                ToDisable.Enabled = false;
            }
        }
    }

    private sealed class SpawnsOnce : Journaled
    {
        public Writes? Spawned { get; private set; }

        protected override void Update()
        {
            Journal.Add(Name);
            if (Spawned is null)
            {
                Spawned = new SceneObject("spawned").AddComponent<Writes>();
                Spawned.Journal = Journal;
            }
        }
    }
}
