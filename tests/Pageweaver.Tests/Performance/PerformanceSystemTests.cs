/*
 * Tests PerformanceSystem, the static entry point that attaches a PerformanceComponent to an
 * actor, registers performances on it under a prompt type, and forwards prompts to them. The usual
 * path is to create a performance, add it to the actor, send a prompt, and then check a journal,
 * the component or the log. The last tests cover the factory methods that build navigation and
 * sprite performances from parameter records. The host and the actor are shared fields, and xUnit
 * builds a new instance of the class for each test, so no state carries over.
 */
using Pageweaver.Performance;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

public sealed class PerformanceSystemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the actor is created.
    /// Keep this order when adding fields.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject actor = new("Actor");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The second registration must find the component attached by the first. Performances come
    /// back in the order they were added, and InitializeComponent returns the existing component
    /// instead of adding another.
    /// </summary>
    [Fact]
    public void Two_registrations_on_one_actor_share_one_component()
    {
        var first = host.World.CreateDataObject<SpriteAnimationPerformance>();
        var second = host.World.CreateDataObject<SpriteAnimationPerformance>();

        Assert.True(PerformanceSystem.AddPerformance(actor, first, PromptType.Click));
        Assert.True(PerformanceSystem.AddPerformance(actor, second, PromptType.PairedClick));

        var component = Assert.Single(actor.GetComponents<PerformanceComponent>());
        Assert.Equal([first!, second!], component.GetPerformancesOfType<SpriteAnimationPerformance>());
        Assert.Same(component, PerformanceSystem.InitializeComponent(actor));
    }

    /// <summary>
    /// The actor is checked and given its component before the performance is looked at, so a null
    /// performance returns false with the component already in place and nothing logged.
    /// </summary>
    [Fact]
    public void A_missing_performance_is_refused_silently_after_the_component_is_attached()
    {
        Assert.False(PerformanceSystem.AddPerformance(actor, null, PromptType.Click));

        Assert.NotNull(actor.GetComponent<PerformanceComponent>());
        Assert.Empty(host.LogSink.Entries);
    }

    /// <summary>
    /// Sending a prompt attaches a component even when there is nothing to run.
    /// CancelAndRemoveByType then returns false because no performance is held for that prompt
    /// type.
    /// </summary>
    [Fact]
    public void A_prompt_to_an_actor_without_performances_leaves_an_empty_component_and_runs_nothing()
    {
        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        var component = actor.GetComponent<PerformanceComponent>();
        Assert.NotNull(component);
        Assert.False(component.CancelAndRemoveByType(PromptType.Click));
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void Send_prompt_takes_the_invoker_first_and_the_actor_second()
    {
        var invoker = new SceneObject("Invoker");
        var stranger = new SceneObject("Stranger");
        var journal = new List<string>();
        var performance = host.World.CreateDataObject<JournalPerformance>()!;
        performance.Journal = journal;
        PerformanceSystem.AddPerformance(actor, performance, PromptType.PairedClick, invoker);

        // The stranger is not on the invoker list, so this prompt adds nothing to the journal;
        // only the next one does.
        PerformanceSystem.SendPrompt(stranger, actor, PromptType.PairedClick);
        PerformanceSystem.SendPrompt(invoker, actor, PromptType.PairedClick);

        Assert.Equal(["JournalPerformance.Perform(Actor, none)"], journal);
        // Had the two arguments been swapped, the component would have been attached to the
        // invoker.
        Assert.Null(invoker.GetComponent<PerformanceComponent>());
    }

    /// <summary>
    /// Missing covers both a null reference and an object that was destroyed but is still
    /// referenced; the cases below use one or the other. Either way a single error is logged, and
    /// the return value, where there is one, is null or false.
    /// </summary>
    [Theory]
    [InlineData("InitializeComponent")]
    [InlineData("AddPerformance")]
    [InlineData("SendPrompt")]
    [InlineData("CancelAllPerformances")]
    [InlineData("RemoveAllPerformances")]
    [InlineData("CancelPerformancesByType")]
    [InlineData("CancelAndRemoveByType")]
    public void Operations_on_a_missing_actor_report_it_and_do_nothing(string operation)
    {
        var gone = new SceneObject("Gone");
        host.World.DestroyImmediate(gone);
        var performance = host.World.CreateDataObject<SpriteAnimationPerformance>();

        switch (operation)
        {
            case "InitializeComponent":
                Assert.Null(PerformanceSystem.InitializeComponent(gone));
                break;
            case "AddPerformance":
                Assert.False(PerformanceSystem.AddPerformance(gone, performance, PromptType.Click));
                break;
            case "SendPrompt":
                // The live actor stands in the invoker's place here, so the final assertion also
                // shows that a failed prompt attaches nothing to the invoker.
                PerformanceSystem.SendPrompt(actor, gone, PromptType.Click);
                break;
            case "CancelAllPerformances":
                PerformanceSystem.CancelAllPerformances(gone, true);
                break;
            case "RemoveAllPerformances":
                PerformanceSystem.RemoveAllPerformances(null);
                break;
            case "CancelPerformancesByType":
                PerformanceSystem.CancelPerformancesByType(null, PromptType.Click);
                break;
            default:
                PerformanceSystem.CancelAndRemoveByType(gone, PromptType.AutoPlay);
                break;
        }

        Assert.Equal([new LogEntry(LogLevel.Error, "passed a null Actor!")], host.LogSink.Entries);
        Assert.Null(actor.GetComponent<PerformanceComponent>());
    }

    /// <summary>
    /// This query differs from the other operations: a null actor is a plain false without an
    /// error, and asking does not attach a component.
    /// </summary>
    [Fact]
    public void Is_performing_is_false_for_missing_actors_and_actors_without_a_component_and_attaches_none()
    {
        Assert.False(PerformanceSystem.IsPerforming(null));
        Assert.False(PerformanceSystem.IsPerforming(actor));

        Assert.Null(actor.GetComponent<PerformanceComponent>());
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void A_played_sprite_animation_keeps_the_actor_performing_until_undone()
    {
        var sprite = AnimatedActor.Performance(actor);
        PerformanceSystem.AddPerformance(actor, sprite, PromptType.Click);
        Assert.False(PerformanceSystem.IsPerforming(actor));

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        // At 1/60 s a frame this is two seconds. The actor stays busy however long the animation
        // has been over, because only undoing it releases the actor.
        host.Step(120);
        Assert.True(PerformanceSystem.IsPerforming(actor));

        sprite.UnPerform(actor);
        Assert.False(PerformanceSystem.IsPerforming(actor));
    }

    /// <summary>
    /// The actor's busy state does not follow from the performance's own IsPerforming: here the
    /// performance reports true while the actor reports false. Code that waits on an actor cannot
    /// rely on PerformanceSystem.IsPerforming for such performances.
    /// </summary>
    [Fact]
    public void Other_performances_that_report_performing_do_not_make_the_actor_busy()
    {
        var performance = host.World.CreateDataObject<JournalPerformance>()!;
        PerformanceSystem.AddPerformance(actor, performance, PromptType.Click);
        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        Assert.True(performance.IsPerforming());
        Assert.False(PerformanceSystem.IsPerforming(actor));
    }

    /// <summary>
    /// Both performances write to one journal, which therefore shows the order across them. First
    /// is cancelled once and, being removed, does not answer the later prompt; only Second does.
    /// </summary>
    [Fact]
    public void Cancel_and_remove_by_type_empties_that_prompt_type_so_a_later_registration_starts_fresh()
    {
        var journal = new List<string>();
        var first = host.World.CreateDataObject<JournalPerformance>()!;
        first.Name = "First";
        first.Journal = journal;
        var second = host.World.CreateDataObject<JournalPerformance>()!;
        second.Name = "Second";
        second.Journal = journal;
        PerformanceSystem.AddPerformance(actor, first, PromptType.AutoPlay);

        PerformanceSystem.CancelAndRemoveByType(actor, PromptType.AutoPlay);
        PerformanceSystem.AddPerformance(actor, second, PromptType.AutoPlay);
        PerformanceSystem.SendPrompt(null, actor, PromptType.AutoPlay);

        Assert.Equal(["First.Cancel", "Second.Perform(Actor, none)"], journal);
    }

    /// <summary>
    /// The record's AllowInterrupt of false is overridden with true, while its arrow flag and
    /// invoker list are carried over. A page number other than 0 is needed here, since page 0 is
    /// refused whoever asks.
    /// </summary>
    [Fact]
    public void A_navigation_from_a_record_always_allows_interruption_and_keeps_the_arrow_flag()
    {
        var invoker = new SceneObject("Invoker");
        var record = new NavigationParams { pageNumber = 3, deactivateNextButton = true, AllowInterrupt = false, InvokerList = [invoker] };

        var navigation = PerformanceSystem.GetNavigationPerformance(record)!;

        Assert.True(navigation.AllowInterrupt);
        Assert.True(navigation.DeactivateNextButton);
        Assert.True(navigation.CanPerform(actor, invoker));
        Assert.False(navigation.CanPerform(actor, actor));
    }

    /// <summary>
    /// A record left at its defaults points to page 0. Both calls still return a performance, so
    /// callers get an object whose CanPerform is false, not a null.
    /// </summary>
    [Fact]
    public void A_navigation_to_page_zero_or_without_a_record_never_runs()
    {
        var toZero = PerformanceSystem.GetNavigationPerformance(new NavigationParams())!;
        var withoutRecord = PerformanceSystem.GetNavigationPerformance(null)!;

        Assert.False(toZero.CanPerform(actor, null));
        Assert.False(withoutRecord.CanPerform(actor, null));
        Assert.False(withoutRecord.DeactivateNextButton);
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void A_sprite_animation_with_an_animator_takes_the_records_name_and_settings()
    {
        var invoker = new SceneObject("Invoker");
        // The animator sits on the actor itself, so CanPerform finds it and the two results below
        // depend on the invoker alone.
        var animator = actor.AddComponent<SpriteFrameAnimator>();
        var record = new SpriteAnimationParams { AnimationName = "wave", AllowInterrupt = true, InvokerList = [invoker] };

        var sprite = PerformanceSystem.GetSpriteAnimationPerformance(animator, record)!;

        Assert.Equal("wave", sprite.AnimationName);
        Assert.True(sprite.AllowInterrupt);
        // Being the actor grants no right to start the performance: with a list present, the actor
        // has to be on it like anyone else.
        Assert.False(sprite.CanPerform(actor, actor));
        Assert.True(sprite.CanPerform(actor, invoker));
        Assert.Empty(host.LogSink.Entries);
    }

    /// <summary>
    /// Initialisation needs both arguments. When the animator is missing the record is not applied
    /// even in part, so the name stays null and AllowInterrupt stays false although the record says
    /// "wave" and true. The caller still receives a live performance, and each call logs one
    /// warning.
    /// </summary>
    [Fact]
    public void A_sprite_animation_without_an_animator_or_a_record_comes_back_uninitialised_with_a_warning()
    {
        var animator = actor.AddComponent<SpriteFrameAnimator>();
        var record = new SpriteAnimationParams { AnimationName = "wave", AllowInterrupt = true };

        var withoutAnimator = PerformanceSystem.GetSpriteAnimationPerformance(null, record)!;
        var withoutRecord = PerformanceSystem.GetSpriteAnimationPerformance(animator, null)!;

        foreach (var sprite in new[] { withoutAnimator, withoutRecord })
        {
            Assert.True(sprite.IsAlive());
            Assert.Null(sprite.AnimationName);
            Assert.False(sprite.AllowInterrupt);
        }

        Assert.Equal(["Performance and/or animator is null!", "Performance and/or animator is null!"], host.LogSink.At(LogLevel.Warning));
    }
}
