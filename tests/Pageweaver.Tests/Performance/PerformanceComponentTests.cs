/*
 * Checks how PerformanceComponent registers performances under prompt types, runs them on Prompt
 * and cancels or removes them. The component keeps one list per prompt type, and a prompt walks
 * its list in order, cancelling and undoing what still performs before each step. Journal makes
 * performances that write their calls into one shared list, so the tests can compare the exact
 * order of calls. Sprite animations follow rules of their own, which go by exact type.
 */
using Pageweaver.Performance;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

public sealed class PerformanceComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Shared by the performances made through Journal, so calls of different performances appear
    /// in the order they happened.
    /// </summary>
    private readonly List<string> journal = [];
    private readonly SceneObject actor = new("Actor");
    private readonly PerformanceComponent component;

    public PerformanceComponentTests() => component = actor.AddComponent<PerformanceComponent>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_performance_stands_once_in_a_list_but_once_in_each_of_two_lists()
    {
        var sprite = host.World.CreateDataObject<SpriteAnimationPerformance>()!;

        // Adding the same performance twice under one prompt type leaves one entry, while another
        // prompt type has its own list and takes it again.
        component.AddPerformance(sprite, PromptType.Click);
        component.AddPerformance(sprite, PromptType.Click);
        Assert.Single(component.GetPerformancesOfType<SpriteAnimationPerformance>());

        component.AddPerformance(sprite, PromptType.PairedClick);
        var found = component.GetPerformancesOfType<SpriteAnimationPerformance>();
        Assert.Equal(2, found.Length);
        Assert.Same(found[0], found[1]);
    }

    [Fact]
    public void Add_performance_gives_the_invoker_and_the_listed_ones_without_filtering_the_list()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var performance = Journal("P");

        component.AddPerformance(performance, PromptType.Click, a, [b, null, a]);

        // The single invoker comes first, then the listed ones. The repeated A is not added again,
        // but the null is kept, so four inputs leave three entries.
        Assert.Equal([a, b, null], performance.Invokers!);
    }

    [Fact]
    public void A_missing_or_destroyed_performance_is_not_registered()
    {
        var destroyed = host.World.CreateDataObject<SpriteAnimationPerformance>()!;
        host.World.DestroyImmediate(destroyed);

        component.AddPerformance(null, PromptType.Click);
        component.AddPerformance(destroyed, PromptType.Click);

        Assert.False(component.HasPerformanceOfType<SpriteAnimationPerformance>());
        // The answer false shows that the refused additions did not even create a list for clicks;
        // an existing but empty list would have called the callback and answered true.
        Assert.False(component.CancelAndRemoveByType(PromptType.Click, _ => true));
    }

    [Fact]
    public void A_prompt_with_nothing_registered_does_nothing_and_logs_nothing()
    {
        component.AddPerformance(Journal("P"), PromptType.Click);

        // Only clicks have a list here, so the paired click finds none and must not fall back to
        // the click list.
        component.Prompt(null, PromptType.PairedClick);

        Assert.Empty(journal);
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void Each_performance_of_a_prompt_first_cancels_and_undoes_the_ones_still_performing()
    {
        var invoker = new SceneObject("Invoker");
        component.AddPerformance(Journal("A"), PromptType.Click);
        component.AddPerformance(Journal("B", allowInterrupt: true), PromptType.Click);

        component.Prompt(invoker, PromptType.Click);

        // A still reports performing after its run, so it is cancelled and undone before B starts.
        // The prompt was given an invoker, yet Perform receives none.
        Assert.Equal(["A.Perform(Actor, none)", "A.Cancel", "A.UnPerform", "B.Perform(Actor, none)"], journal);
    }

    [Fact]
    public void A_later_performance_that_may_not_interrupt_still_runs_when_nothing_tweens_or_animates()
    {
        component.AddPerformance(Journal("A"), PromptType.Click);
        component.AddPerformance(Journal("B", allowInterrupt: false), PromptType.Click);

        component.Prompt(null, PromptType.Click);
        component.Prompt(null, PromptType.Click);

        // In the first prompt A runs, then is cleared for B. By the second prompt both report
        // performing, and a JournalPerformance goes on doing so after a cancel, so both are
        // cleared before A and again before B. B runs each time although it may not interrupt.
        Assert.Equal(
            [
                "A.Perform(Actor, none)", "A.Cancel", "A.UnPerform", "B.Perform(Actor, none)",
                "A.Cancel", "A.UnPerform", "B.Cancel", "B.UnPerform", "A.Perform(Actor, none)",
                "A.Cancel", "A.UnPerform", "B.Cancel", "B.UnPerform", "B.Perform(Actor, none)",
            ],
            journal);
    }

    [Fact]
    public void A_performance_refused_by_its_invokers_is_skipped_silently()
    {
        var listed = new SceneObject("Listed");
        var other = new SceneObject("Other");
        // The invoker given here restricts the performance to it, whereas "Anyone" has none listed
        // and accepts whoever prompts.
        component.AddPerformance(Journal("OnlyListed"), PromptType.Click, listed);
        component.AddPerformance(Journal("Anyone"), PromptType.Click);

        component.Prompt(other, PromptType.Click);

        Assert.Equal(["Anyone.Perform(Actor, none)"], journal);
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void A_failed_perform_is_reported_with_the_actor_and_class_and_the_prompt_goes_on()
    {
        var failing = Journal("Failing");
        failing.Succeeds = false;
        component.AddPerformance(failing, PromptType.Click);
        component.AddPerformance(Journal("Next"), PromptType.Click);

        component.Prompt(null, PromptType.Click);

        // A failed Perform leaves the performance not performing, so there is nothing to cancel or
        // undo before "Next" runs.
        Assert.Equal(["Failing.Perform(Actor, none)", "Next.Perform(Actor, none)"], journal);
        Assert.Equal(["(Actor) failed to perform Performance of type (Pageweaver.Tests.Performance.JournalPerformance)!"], host.LogSink.At(LogLevel.Warning));
    }

    [Fact]
    public void A_playing_sprite_animation_is_neither_cancelled_nor_undone_by_another_performance()
    {
        var sprite = AnimatedActor.Performance(component.SceneObject);
        component.AddPerformance(sprite, PromptType.PairedClick);
        component.AddPerformance(Journal("Move", allowInterrupt: true), PromptType.Click);
        component.Prompt(null, PromptType.PairedClick);
        // Cleared so that the empty log checked below speaks only for the click prompt.
        host.LogSink.Clear();

        component.Prompt(null, PromptType.Click);

        // The move may interrupt, and other performing ones would be cancelled first, but the
        // sprite animation is left playing beside it.
        Assert.True(sprite.IsPerforming());
        Assert.Equal(["Move.Perform(Actor, none)"], journal);
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void A_subclass_of_the_sprite_animation_is_no_sprite_animation_to_the_exact_type_rules()
    {
        var derived = host.World.CreateDataObject<DerivedSpriteAnimation>()!;
        component.AddPerformance(derived, PromptType.Click);
        derived.Perform(actor, null);

        Assert.Empty(component.GetPerformancesOfType<SpriteAnimationPerformance>());
        Assert.Null(component.GetPerformance<SpriteAnimationPerformance>());
        Assert.Same(derived, component.GetPerformance<DerivedSpriteAnimation>());
        // The actor does not count as performing, because the check does not take a derived class
        // for a sprite animation.
        Assert.False(PerformanceSystem.IsPerforming(actor));

        // The derived performance gets no exemption as a sprite animation, so it is no longer
        // performing afterwards.
        component.CancelAndUnperformAll<SpriteAnimationPerformance>();
        Assert.False(derived.IsPerforming());
    }

    [Fact]
    public void Get_performance_finds_the_first_in_registration_order()
    {
        var first = host.World.CreateDataObject<SpriteAnimationPerformance>()!;
        var second = host.World.CreateDataObject<SpriteAnimationPerformance>()!;
        component.AddPerformance(first, PromptType.AutoPlay);
        component.AddPerformance(second, PromptType.Click);
        component.AddPerformance(second, PromptType.AutoPlay);

        Assert.Same(first, component.GetPerformance<SpriteAnimationPerformance>());
        // The second performance appears twice because it stands in two lists; the result has one
        // entry per place, not per object.
        Assert.Equal([first, second, second], component.GetPerformancesOfType<SpriteAnimationPerformance>());
        Assert.Empty(component.GetPerformancesOfType<DerivedSpriteAnimation>());
    }

    [Fact]
    public void Cancel_and_unperform_all_handles_only_performing_ones_and_each_place_of_one_in_two_lists()
    {
        var twice = Journal("Twice");
        var idle = Journal("Idle");
        component.AddPerformance(twice, PromptType.Click);
        component.AddPerformance(idle, PromptType.Click);
        component.AddPerformance(twice, PromptType.PairedClick);
        twice.Perform(actor, null);
        // Drops the entry of the direct Perform call, leaving only what the cancelling writes.
        journal.Clear();

        // The type argument does not choose what to cancel: these are no sprite animations and are
        // handled all the same. Twice still reports performing after its first cancel, so its
        // second place is handled too, while Idle never ran and is left out.
        Assert.True(component.CancelAndUnperformAll<SpriteAnimationPerformance>());

        Assert.Equal(["Twice.Cancel", "Twice.UnPerform", "Twice.Cancel", "Twice.UnPerform"], journal);
    }

    [Fact]
    public void Cancel_all_cancels_every_performance_whether_performing_or_not()
    {
        var twice = Journal("Twice");
        component.AddPerformance(Journal("Idle"), PromptType.PairedClick);
        component.AddPerformance(twice, PromptType.Click);
        component.AddPerformance(twice, PromptType.PairedClick);

        component.CancelAll();

        // The paired-click list was registered first and comes first in the journal. Twice is
        // cancelled once for each list it stands in.
        Assert.Equal(["Idle.Cancel", "Twice.Cancel", "Twice.Cancel"], journal);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Cancel_operations_answer_what_the_callback_answers_or_true_without_one(bool? callbackAnswer, bool expected)
    {
        component.AddPerformance(Journal("P"), PromptType.Click);
        var seen = new List<SceneObject>();
        // With null there is no callback at all, and the operations then answer true by
        // themselves.
        Callback? callback = callbackAnswer is { } answer ? a => { seen.Add(a); return answer; } : null;

        Assert.Equal(expected, component.CancelAll(callback));
        Assert.Equal(expected, component.CancelAndUnperformAll<SpriteAnimationPerformance>(callback));
        Assert.Equal(expected, component.CancelByPromptType(PromptType.Click, callback));
        Assert.Equal(expected, component.CancelAndRemoveByType(PromptType.Click, callback));
        // The order of these calls matters: the removing ones come last. The list is already empty
        // by now, yet the callback still runs, which makes five calls in all.
        Assert.Equal(expected, component.CancelAndRemoveAll(callback));
        Assert.Equal(callbackAnswer is null ? 0 : 5, seen.Count);
        Assert.All(seen, a => Assert.Same(actor, a));
    }

    [Fact]
    public void Cancel_and_remove_by_type_without_a_list_answers_false_without_the_callback()
    {
        bool called = false;

        // The callback would answer true if it ran, so false can only come from the missing list.
        Assert.False(component.CancelAndRemoveByType(PromptType.AutoPlay, _ => called = true));

        Assert.False(called);
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void Cancel_by_prompt_type_without_a_list_still_calls_the_callback()
    {
        bool called = false;

        // Unlike the removing variant, a missing list is no obstacle here: the callback runs, and
        // its answer is returned.
        Assert.True(component.CancelByPromptType(PromptType.AutoPlay, _ => called = true));

        Assert.True(called);
        Assert.True(component.CancelByPromptType(PromptType.AutoPlay));
    }

    [Fact]
    public void Cancel_by_prompt_type_cancels_that_list_only_and_keeps_it()
    {
        component.AddPerformance(Journal("Tap"), PromptType.Click);
        component.AddPerformance(Journal("Paired"), PromptType.PairedClick);

        component.CancelByPromptType(PromptType.Click);
        component.Prompt(null, PromptType.Click);

        // Tap is cancelled although it was never performing. It then runs on the prompt, which
        // shows that cancelling left it registered; the paired one is untouched.
        Assert.Equal(["Tap.Cancel", "Tap.Perform(Actor, none)"], journal);
    }

    [Fact]
    public void Cancel_and_remove_by_type_cancels_and_empties_that_list_only()
    {
        component.AddPerformance(Journal("Auto"), PromptType.AutoPlay);
        component.AddPerformance(Journal("Tap"), PromptType.Click);

        Assert.True(component.CancelAndRemoveByType(PromptType.AutoPlay));
        component.Prompt(null, PromptType.AutoPlay);
        component.Prompt(null, PromptType.Click);

        // Auto is cancelled once and its own prompt then finds nothing, while the click list still
        // works.
        Assert.Equal(["Auto.Cancel", "Tap.Perform(Actor, none)"], journal);
    }

    [Fact]
    public void After_cancel_and_remove_all_prompts_do_nothing_but_the_prompt_types_stay_known()
    {
        component.AddPerformance(Journal("Tap"), PromptType.Click);
        component.AddPerformance(Journal("Paired"), PromptType.PairedClick);

        component.CancelAndRemoveAll();
        component.Prompt(null, PromptType.Click);
        component.Prompt(null, PromptType.PairedClick);

        Assert.Equal(["Tap.Cancel", "Paired.Cancel"], journal);
        bool called = false;
        // The emptied list is still there, so the callback is called and its answer returned; a
        // prompt type that was never registered would give false without the call.
        Assert.True(component.CancelAndRemoveByType(PromptType.Click, _ => called = true));
        Assert.True(called);
    }

    [Fact]
    public void A_prompt_stops_when_a_performance_destroys_its_actor()
    {
        var turnsPage = Journal("TurnsPage");
        // Destroys the actor from inside Perform, while the prompt is still walking its list.
        turnsPage.DuringPerform = a => host.World.DestroyImmediate(a);
        component.AddPerformance(turnsPage, PromptType.Click);
        component.AddPerformance(Journal("Later"), PromptType.Click);

        component.Prompt(null, PromptType.Click);

        // Once the actor is gone the prompt ends: "Later" does not run, and the first performance
        // is not cancelled or undone for it.
        Assert.Equal(["TurnsPage.Perform(Actor, none)"], journal);
        Assert.False(actor.IsAlive());
    }

    private JournalPerformance Journal(string name, bool allowInterrupt = false)
    {
        var performance = host.World.CreateDataObject<JournalPerformance>()!;
        performance.Name = name;
        performance.Journal = journal;
        // A null invoker list accepts any invoker; tests that need a restriction pass an invoker
        // to AddPerformance instead.
        performance.Init(null, allowInterrupt);
        return performance;
    }
}
