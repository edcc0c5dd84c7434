using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// The registry of an actor's performances by prompt type. On a prompt it runs each permitted
/// performance after cancelling and undoing what the actor is still doing; it also cancels and
/// removes on request. Walks go through prompt types in first-registration order, and through each
/// list in the order performances were added.
/// </summary>
public sealed class PerformanceComponent : Component
{
    private readonly OrderedDictionary<PromptType, List<Performance>> Performances = [];

    /// <summary>
    /// Registers a live performance under a prompt type, first giving it the invoker and the invokers
    /// listed; a performance stands at most once in each list.
    /// </summary>
    public void AddPerformance(Performance? i_rcPerformance, PromptType i_ePromptType, SceneObject? i_rcInvoker = null, IReadOnlyList<SceneObject?>? i_rcInvokers = null)
    {
        if (!i_rcPerformance.IsAlive())
        {
            return;
        }

        if (i_rcInvoker.IsAlive())
        {
            i_rcPerformance.AddInvoker(i_rcInvoker);
        }

        if (i_rcInvokers is not null)
        {
            foreach (var invoker in i_rcInvokers)
            {
                i_rcPerformance.AddInvoker(invoker);
            }
        }

        if (!Performances.TryGetValue(i_ePromptType, out var list))
        {
            list = [];
            Performances.Add(i_ePromptType, list);
        }

        if (!list.Contains(i_rcPerformance))
        {
            list.Add(i_rcPerformance);
        }
    }

    /// <summary>
    /// Runs, in order, every performance registered under the prompt type that the invoker may set off;
    /// before each, everything the actor is performing except its sprite animations is cancelled and undone.
    /// </summary>
    public void Prompt(SceneObject? i_rcInvokingActor, PromptType i_ePromptType)
    {
        if (!Performances.TryGetValue(i_ePromptType, out var list))
        {
            return;
        }

        // A performance may turn the page and so destroy this actor; the walk stops with it.
        for (int i = 0; i < list.Count && this.IsAlive(); i++)
        {
            var performance = list[i];
            if (!performance.IsAlive() || !performance.CanPerform(SceneObject, i_rcInvokingActor))
            {
                continue;
            }

            bool performed = CancelAndUnperformAll<SpriteAnimationPerformance>(actor => performance.Perform(actor, null));
            if (!performed)
            {
                Log.Warning("({0}) failed to perform Performance of type ({1})!", SceneObject.Name, performance.GetType().FullName);
            }
        }
    }

    /// <summary>The first registered performance whose class is exactly <typeparamref name="T"/>, or null.</summary>
    public T? GetPerformance<T>() where T : Performance => AllPerformances().OfType<T>().FirstOrDefault(p => p.GetType() == typeof(T));

    /// <summary>Every registered performance whose class is exactly <typeparamref name="T"/>, once per list it stands in.</summary>
    public T[] GetPerformancesOfType<T>() where T : Performance => AllPerformances().OfType<T>().Where(p => p.GetType() == typeof(T)).ToArray();

    /// <summary>Whether a performance whose class is exactly <typeparamref name="T"/> is registered.</summary>
    public bool HasPerformanceOfType<T>() where T : Performance => GetPerformance<T>() is not null;

    /// <summary>Cancels every registered performance, performing or not, then applies the completion rule.</summary>
    public bool CancelAll(Callback? OnComplete = null)
    {
        foreach (var list in Lists())
        {
            CancelEach(list);
        }

        return Complete(OnComplete);
    }

    /// <summary>
    /// Cancels and then undoes every performing performance whose class is not exactly <typeparamref name="T"/>,
    /// then applies the completion rule.
    /// </summary>
    public bool CancelAndUnperformAll<T>(Callback? OnComplete = null) where T : Performance
    {
        foreach (var list in Lists())
        {
            for (int i = 0; i < list.Count && this.IsAlive(); i++)
            {
                var performance = list[i];
                if (performance.IsAlive() && performance.IsPerforming() && performance.GetType() != typeof(T))
                {
                    performance.Cancel(SceneObject);
                    performance.UnPerform(SceneObject);
                }
            }
        }

        return Complete(OnComplete);
    }

    /// <summary>Cancels every registered performance and empties every list; the prompt types stay known.</summary>
    public bool CancelAndRemoveAll(Callback? OnComplete = null)
    {
        foreach (var list in Lists())
        {
            CancelEach(list);
            list.Clear();
        }

        return Complete(OnComplete);
    }

    /// <summary>Cancels the performances registered under a prompt type, then applies the completion rule even when there are none.</summary>
    public bool CancelByPromptType(PromptType i_ePromptType, Callback? OnComplete = null)
    {
        if (Performances.TryGetValue(i_ePromptType, out var list))
        {
            CancelEach(list);
        }

        return Complete(OnComplete);
    }

    /// <summary>
    /// Cancels and removes the performances registered under a prompt type, then applies the completion
    /// rule; false at once, without the callback, when nothing was ever registered under it.
    /// </summary>
    public bool CancelAndRemoveByType(PromptType i_ePromptType, Callback? OnComplete = null)
    {
        if (!Performances.TryGetValue(i_ePromptType, out var list))
        {
            return false;
        }

        CancelEach(list);
        list.Clear();
        return Complete(OnComplete);
    }

    private IEnumerable<Performance> AllPerformances() => Lists().SelectMany(list => list).Where(p => p.IsAlive());

    // Walked by index, so a list or prompt type added by a performance while walking cannot break the walk.
    private IEnumerable<List<Performance>> Lists()
    {
        for (int i = 0; i < Performances.Count; i++)
        {
            yield return Performances.GetAt(i).Value;
        }
    }

    private void CancelEach(List<Performance> list)
    {
        for (int i = 0; i < list.Count && this.IsAlive(); i++)
        {
            if (list[i].IsAlive())
            {
                list[i].Cancel(SceneObject);
            }
        }
    }

    private bool Complete(Callback? OnComplete) => OnComplete is null || OnComplete(SceneObject);
}
