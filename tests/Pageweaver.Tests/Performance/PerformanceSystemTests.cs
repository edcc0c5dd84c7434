using Pageweaver.Performance;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

public sealed class PerformanceSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject actor = new("Actor");

    public void Dispose() => host.Dispose();

    [Fact]
    public void TwoRegistrationsOnOneActorShareOneComponent()
    {
        var first = host.World.CreateDataObject<SpriteAnimationPerformance>();
        var second = host.World.CreateDataObject<SpriteAnimationPerformance>();

        Assert.True(PerformanceSystem.AddPerformance(actor, first, PromptType.Click));
        Assert.True(PerformanceSystem.AddPerformance(actor, second, PromptType.PairedClick));

        var component = Assert.Single(actor.GetComponents<PerformanceComponent>());
        Assert.Equal([first!, second!], component.GetPerformancesOfType<SpriteAnimationPerformance>());
        Assert.Same(component, PerformanceSystem.InitializeComponent(actor));
    }

    [Fact]
    public void AMissingPerformanceIsRefusedSilentlyAfterTheComponentIsAttached()
    {
        Assert.False(PerformanceSystem.AddPerformance(actor, null, PromptType.Click));

        Assert.NotNull(actor.GetComponent<PerformanceComponent>());
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void APromptToAnActorWithoutPerformancesLeavesAnEmptyComponentAndRunsNothing()
    {
        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        var component = actor.GetComponent<PerformanceComponent>();
        Assert.NotNull(component);
        Assert.False(component.CancelAndRemoveByType(PromptType.Click));
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void SendPromptTakesTheInvokerFirstAndTheActorSecond()
    {
        var invoker = new SceneObject("Invoker");
        var stranger = new SceneObject("Stranger");
        var journal = new List<string>();
        var performance = host.World.CreateDataObject<JournalPerformance>()!;
        performance.Journal = journal;
        PerformanceSystem.AddPerformance(actor, performance, PromptType.PairedClick, invoker);

        PerformanceSystem.SendPrompt(stranger, actor, PromptType.PairedClick);
        PerformanceSystem.SendPrompt(invoker, actor, PromptType.PairedClick);

        Assert.Equal(["JournalPerformance.Perform(Actor, none)"], journal);
        Assert.Null(invoker.GetComponent<PerformanceComponent>());
    }

    [Theory]
    [InlineData("InitializeComponent")]
    [InlineData("AddPerformance")]
    [InlineData("SendPrompt")]
    [InlineData("CancelAllPerformances")]
    [InlineData("RemoveAllPerformances")]
    [InlineData("CancelPerformancesByType")]
    [InlineData("CancelAndRemoveByType")]
    public void OperationsOnAMissingActorReportItAndDoNothing(string operation)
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

    [Fact]
    public void IsPerformingIsFalseForMissingActorsAndActorsWithoutAComponentAndAttachesNone()
    {
        Assert.False(PerformanceSystem.IsPerforming(null));
        Assert.False(PerformanceSystem.IsPerforming(actor));

        Assert.Null(actor.GetComponent<PerformanceComponent>());
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void APlayedSpriteAnimationKeepsTheActorPerformingUntilUndone()
    {
        var sprite = AnimatedActor.Performance(actor);
        PerformanceSystem.AddPerformance(actor, sprite, PromptType.Click);
        Assert.False(PerformanceSystem.IsPerforming(actor));

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        host.Step(120);
        Assert.True(PerformanceSystem.IsPerforming(actor));

        sprite.UnPerform(actor);
        Assert.False(PerformanceSystem.IsPerforming(actor));
    }

    [Fact]
    public void OtherPerformancesThatReportPerformingDoNotMakeTheActorBusy()
    {
        var performance = host.World.CreateDataObject<JournalPerformance>()!;
        PerformanceSystem.AddPerformance(actor, performance, PromptType.Click);
        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        Assert.True(performance.IsPerforming());
        Assert.False(PerformanceSystem.IsPerforming(actor));
    }

    [Fact]
    public void CancelAndRemoveByTypeEmptiesThatPromptTypeSoALaterRegistrationStartsFresh()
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

    [Fact]
    public void ANavigationFromARecordAlwaysAllowsInterruptionAndKeepsTheArrowFlag()
    {
        var invoker = new SceneObject("Invoker");
        var record = new NavigationParams { pageNumber = 3, deactivateNextButton = true, AllowInterrupt = false, InvokerList = [invoker] };

        var navigation = PerformanceSystem.GetNavigationPerformance(record)!;

        Assert.True(navigation.AllowInterrupt);
        Assert.True(navigation.DeactivateNextButton);
        Assert.True(navigation.CanPerform(actor, invoker));
        Assert.False(navigation.CanPerform(actor, actor));
    }

    [Fact]
    public void ANavigationToPageZeroOrWithoutARecordNeverRuns()
    {
        var toZero = PerformanceSystem.GetNavigationPerformance(new NavigationParams())!;
        var withoutRecord = PerformanceSystem.GetNavigationPerformance(null)!;

        Assert.False(toZero.CanPerform(actor, null));
        Assert.False(withoutRecord.CanPerform(actor, null));
        Assert.False(withoutRecord.DeactivateNextButton);
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void ASpriteAnimationWithAnAnimatorTakesTheRecordsNameAndSettings()
    {
        var invoker = new SceneObject("Invoker");
        var animator = actor.AddComponent<SpriteFrameAnimator>();
        var record = new SpriteAnimationParams { AnimationName = "wave", AllowInterrupt = true, InvokerList = [invoker] };

        var sprite = PerformanceSystem.GetSpriteAnimationPerformance(animator, record)!;

        Assert.Equal("wave", sprite.AnimationName);
        Assert.True(sprite.AllowInterrupt);
        Assert.False(sprite.CanPerform(actor, actor));
        Assert.True(sprite.CanPerform(actor, invoker));
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void ASpriteAnimationWithoutAnAnimatorOrARecordComesBackUninitialisedWithAWarning()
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
