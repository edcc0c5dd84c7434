/*
 * Tests the rules a performance gets from its base class: who may start it, how its invoker list
 * grows and shrinks, and what its operations log. They run on PlainPerformance, which overrides
 * nothing and exposes the invoker list and the performing mark. Each test opens its own
 * HeadlessHost first, creates the performance in that host's world, and then reads results from
 * the performance or from the host's log sink.
 */
using Pageweaver.Performance;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

public sealed class PerformanceModelTests
{
    /// <summary>
    /// States of the invoker list under test: never created (null), created but emptied, and
    /// holding only the actor a.
    /// </summary>
    public enum Invokers
    {
        NoList,
        EmptyList,
        OnlyA,
    }

    public enum Caller
    {
        A,
        B,
        Missing,
    }

    /// <summary>
    /// A null list and an empty one both mean "open to anyone", even to a null invoker. One entry
    /// closes the performance to others: with only a listed, B and a missing invoker are refused.
    /// </summary>
    [Theory]
    [InlineData(Invokers.NoList, Caller.A, true)]
    [InlineData(Invokers.NoList, Caller.Missing, true)]
    [InlineData(Invokers.EmptyList, Caller.B, true)]
    [InlineData(Invokers.EmptyList, Caller.Missing, true)]
    [InlineData(Invokers.OnlyA, Caller.A, true)]
    [InlineData(Invokers.OnlyA, Caller.B, false)]
    [InlineData(Invokers.OnlyA, Caller.Missing, false)]
    public void Invoker_test_lets_anyone_through_without_a_list_and_only_listed_actors_with_one(Invokers invokers, Caller caller, bool expected)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var performance = host.World.CreateDataObject<PlainPerformance>()!;
        if (invokers != Invokers.NoList)
        {
            // Adding an invoker is what creates the list, so the empty-list case must add a here
            // before taking it out again below.
            performance.AddInvoker(a);
        }

        if (invokers == Invokers.EmptyList)
        {
            performance.RemoveInvoker(a);
            // Guards the setup: were the list null again after the removal, this case would merely
            // repeat NoList.
            Assert.NotNull(performance.Invokers);
        }

        var invoker = caller switch
        {
            Caller.A => a,
            Caller.B => b,
            _ => null,
        };

        Assert.Equal(expected, performance.CanPerform(actor, invoker));
        Assert.Empty(host.LogSink.Entries);
    }

    /// <summary>
    /// Refusal needs both conditions at once: the actor is busy and the performance may not
    /// interrupt. An idle actor accepts either setting.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void While_the_actor_performs_only_interrupting_performances_may_start(bool actorBusy, bool allowInterrupt, bool expected)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var animation = AnimatedActor.Performance(actor);
        // The animation must be registered on the actor, because the actor counts as busy through
        // its component and not through the animation object alone. Perform is then called
        // directly, so the prompt type plays no part.
        PerformanceSystem.AddPerformance(actor, animation, PromptType.OnPageLoad);
        if (actorBusy)
        {
            animation.Perform(actor, null);
        }

        var performance = host.World.CreateDataObject<PlainPerformance>()!;
        performance.Init(null, allowInterrupt);

        Assert.Equal(expected, performance.CanPerform(actor, null));
    }

    /// <summary>
    /// Init merges into the list instead of replacing it. The first call reduces [a, null, gone, b]
    /// to [a, b]; the second offers [b, c, a] and only c is new, giving [a, b, c]. The interrupt
    /// setting, by contrast, takes the latest value.
    /// </summary>
    [Fact]
    public void Init_adds_only_live_invokers_and_a_second_init_keeps_the_firsts_without_duplicates()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        var gone = new SceneObject("Gone");
        host.World.DestroyImmediate(gone);
        var performance = host.World.CreateDataObject<PlainPerformance>()!;

        var returned = performance.Init([a, null, gone, b], true);
        performance.Init([b, c, a], false);

        Assert.Same(performance, returned);
        Assert.Equal([a, b, c], performance.Invokers!);
        Assert.False(performance.AllowInterrupt);
        Assert.False(performance.PerformingFlag);
    }

    /// <summary>
    /// Performing first sets the mark, which shows that Init does not clear it; a null list also
    /// leaves Invokers null instead of creating an empty list.
    /// </summary>
    [Fact]
    public void Init_without_a_list_adds_nothing_and_leaves_performing_as_it_was()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var performance = host.World.CreateDataObject<PlainPerformance>()!;
        performance.Perform(actor, null);

        performance.Init(null, true);

        Assert.Null(performance.Invokers);
        Assert.True(performance.AllowInterrupt);
        Assert.True(performance.PerformingFlag);
    }

    /// <summary>
    /// Unlike Init, AddInvoker accepts null as an entry, though duplicates are still dropped: four
    /// calls leave [a, null].
    /// </summary>
    [Fact]
    public void Add_invoker_keeps_one_entry_per_actor_but_does_not_filter_a_missing_one()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var performance = host.World.CreateDataObject<PlainPerformance>()!;

        performance.AddInvoker(a);
        performance.AddInvoker(a);
        performance.AddInvoker(null);
        performance.AddInvoker(null);

        Assert.Equal([a, null], performance.Invokers!);
    }

    [Fact]
    public void Remove_invoker_takes_out_live_actors_only()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var performance = host.World.CreateDataObject<PlainPerformance>()!;
        // Removing before any list exists must neither throw nor create one.
        performance.RemoveInvoker(a);
        Assert.Null(performance.Invokers);

        performance.Init([a, b], true);
        // A destroyed actor stays listed: the reference b is still in the list, but RemoveInvoker
        // ignores it because the object is no longer alive.
        host.World.DestroyImmediate(b);
        performance.RemoveInvoker(a);
        performance.RemoveInvoker(b);

        Assert.Equal([b], performance.Invokers!);
    }

    [Theory]
    [InlineData("Perform", true, "Performance.Perform entered.")]
    [InlineData("Cancel", false, "Performance was just cancelled.")]
    [InlineData("UnPerform", false, "undoing performance!")]
    public void Base_operations_log_one_line_and_set_the_performing_mark(string operation, bool performingAfter, string message)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var performance = host.World.CreateDataObject<PlainPerformance>()!;
        // Cancel and UnPerform should clear the mark, so it has to be set beforehand for the
        // change to show. Clearing the log drops the line written by that first Perform, leaving
        // exactly one entry to compare.
        if (!performingAfter)
        {
            performance.Perform(actor, null);
            host.LogSink.Clear();
        }

        switch (operation)
        {
            case "Perform":
                Assert.True(performance.Perform(actor, null));
                break;
            case "Cancel":
                performance.Cancel(actor);
                break;
            default:
                performance.UnPerform(actor);
                break;
        }

        Assert.Equal([new LogEntry(LogLevel.Information, message)], host.LogSink.Entries);
        Assert.Equal(performingAfter, performance.IsPerforming());
    }
}
