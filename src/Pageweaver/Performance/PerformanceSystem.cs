using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// The front of the performance system: it makes performances, registers them on actors, prompts
/// actors and cancels what they do. Every operation naming an actor finds or attaches the actor's
/// <see cref="PerformanceComponent"/>. It keeps no state of its own.
/// </summary>
public static class PerformanceSystem
{
    /// <summary>The actor's performance component, attached on first use; null, with an error, for a missing actor.</summary>
    public static PerformanceComponent? InitializeComponent(SceneObject? rcActor)
    {
        if (!rcActor.IsAlive())
        {
            Log.Error("passed a null Actor!");
            return null;
        }

        return rcActor.GetComponent<PerformanceComponent>() ?? rcActor.AddComponent<PerformanceComponent>();
    }

    /// <summary>Kept for the authoring tool, which asks objects for a description of their properties; the reader has none to give.</summary>
    public static string? ExposeProperties(EngineObject? i_rcObject) => null;

    /// <summary>
    /// Registers a performance on an actor under a prompt type with an invoker and a list of invokers;
    /// the actor gains its component first, even when the performance is missing.
    /// </summary>
    public static bool AddPerformance(SceneObject? rcActor, Performance? rcPerformance, PromptType promptType, SceneObject? rcInvoker = null, IReadOnlyList<SceneObject?>? rcInvokers = null)
    {
        var component = InitializeComponent(rcActor);
        if (!rcPerformance.IsAlive() || component is null)
        {
            return false;
        }

        component.AddPerformance(rcPerformance, promptType, rcInvoker, rcInvokers);
        return true;
    }

    /// <summary>Prompts <paramref name="rcActor"/> on behalf of <paramref name="rcInvoker"/> (the invoker comes first).</summary>
    public static void SendPrompt(SceneObject? rcInvoker, SceneObject? rcActor, PromptType promptType) =>
        InitializeComponent(rcActor)?.Prompt(rcInvoker, promptType);

    /// <summary>
    /// Whether the actor is busy: it has a performance component and either a live tween of its own or
    /// of one of its components, or a sprite animation performance that reports performing.
    /// </summary>
    public static bool IsPerforming(SceneObject? i_rcActor)
    {
        var component = i_rcActor.IsAlive() ? i_rcActor.GetComponent<PerformanceComponent>() : null;
        if (component is null)
        {
            return false;
        }

        return TweenSystem.IsTweening(i_rcActor) || component.GetPerformancesOfType<SpriteAnimationPerformance>().Any(p => p.IsPerforming());
    }

    /// <summary>
    /// Makes a sprite animation performance for the record's animation and initialises it when the
    /// animator is present; otherwise it comes back uninitialised, with a warning.
    /// </summary>
    public static SpriteAnimationPerformance? GetSpriteAnimationPerformance(SpriteFrameAnimator? rcAnimator, SpriteAnimationParams? i_rcParams)
    {
        var performance = World.Current.CreateDataObject<SpriteAnimationPerformance>();
        if (performance is not null && rcAnimator.IsAlive() && i_rcParams is not null)
        {
            performance.AnimationName = i_rcParams.AnimationName;
            performance.Init(i_rcParams.InvokerList, i_rcParams.AllowInterrupt);
        }
        else
        {
            Log.Warning("Performance and/or animator is null!");
        }

        return performance;
    }

    /// <summary>Makes a page-turn performance initialised from the record.</summary>
    public static NavigationPerformance? GetNavigationPerformance(NavigationParams? i_rcParams) =>
        World.Current.CreateDataObject<NavigationPerformance>()?.Init(i_rcParams);

    /// <summary>
    /// Makes a tween performance of type <typeparamref name="T"/> with its class defaults; with
    /// <paramref name="doInit"/> it is initialised from the values given, without yo-yo or invokers.
    /// </summary>
    public static T? GetTweenPerformance<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>(bool doInit, Vector3 startValues, Vector3 endValues, float duration, float speed, bool allowInterrupt, Action? OnComplete)
        where T : TweenActorPerformance
    {
        var performance = World.Current.CreateDataObject<T>();
        if (performance is not null && doInit)
        {
            performance.Init(startValues, endValues, duration, speed, allowInterrupt, OnComplete, false, null);
        }

        return performance;
    }

    /// <summary>Cancels every performance of the actor; <paramref name="i_complete"/> is not used.</summary>
    public static void CancelAllPerformances(SceneObject? i_rcActor, bool i_complete = false) => InitializeComponent(i_rcActor)?.CancelAll();

    /// <summary>Cancels and removes every performance of the actor.</summary>
    public static void RemoveAllPerformances(SceneObject? i_rcActor) => InitializeComponent(i_rcActor)?.CancelAndRemoveAll();

    /// <summary>Cancels the actor's performances registered under a prompt type.</summary>
    public static void CancelPerformancesByType(SceneObject? i_rcActor, PromptType i_ePromptType) =>
        InitializeComponent(i_rcActor)?.CancelByPromptType(i_ePromptType);

    /// <summary>Cancels and removes the actor's performances registered under a prompt type.</summary>
    public static void CancelAndRemoveByType(SceneObject? i_rcActor, PromptType i_ePromptType) =>
        InitializeComponent(i_rcActor)?.CancelAndRemoveByType(i_ePromptType);
}
