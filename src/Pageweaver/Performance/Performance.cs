using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// A reusable piece of behaviour an actor carries out when prompted: a tweened move, a highlight, a
/// sprite animation, a page turn. Performances are data objects made through the world's factory,
/// and the actor they act on is passed to each operation.
/// </summary>
public abstract class Performance : DataObject
{
    /// <summary>The actors allowed to set this performance off; absent or empty lets any invoker do so.</summary>
    protected List<SceneObject?>? InvokerList;

    /// <summary>Set by every successful perform; cleared only by the base cancel and undo.</summary>
    protected bool Performing;

    /// <summary>Whether the performance may start while its actor is already performing.</summary>
    public bool AllowInterrupt;

    /// <summary>Kept for the authoring tool; the reader itself never reads it.</summary>
    public bool AllowConcurrent;

    /// <summary>Adds every live actor of <paramref name="i_InvokerList"/> as an invoker and sets <see cref="AllowInterrupt"/>; earlier invokers stay.</summary>
    public virtual Performance Init(IReadOnlyList<SceneObject?>? i_InvokerList, bool i_AllowInterrupt)
    {
        if (i_InvokerList is not null)
        {
            foreach (var invoker in i_InvokerList)
            {
                if (invoker.IsAlive())
                {
                    AddInvoker(invoker);
                }
            }
        }

        AllowInterrupt = i_AllowInterrupt;
        return this;
    }

    /// <summary>Appends an invoker unless it is already listed; the list is made on first use.</summary>
    public virtual void AddInvoker(SceneObject? i_rcInvoker)
    {
        InvokerList ??= [];
        if (!InvokerList.Contains(i_rcInvoker))
        {
            InvokerList.Add(i_rcInvoker);
        }
    }

    /// <summary>Takes a live invoker out of the list.</summary>
    public virtual void RemoveInvoker(SceneObject? i_rcInvoker)
    {
        if (i_rcInvoker.IsAlive())
        {
            InvokerList?.Remove(i_rcInvoker);
        }
    }

    /// <summary>
    /// False when a non-empty invoker list lacks <paramref name="i_rcInvoker"/>; otherwise, while the actor
    /// is performing, whether interruption is allowed; otherwise true.
    /// </summary>
    public virtual bool CanPerform(SceneObject? i_rcActor, SceneObject? i_rcInvoker)
    {
        if (InvokerList is { Count: > 0 } && !InvokerList.Contains(i_rcInvoker))
        {
            return false;
        }

        return !PerformanceSystem.IsPerforming(i_rcActor) || AllowInterrupt;
    }

    /// <summary>Whether the performance has run and not been cancelled or undone by the base operations since.</summary>
    public virtual bool IsPerforming() => Performing;

    /// <summary>Carries the performance out on <paramref name="i_rcActor"/>; the base marks it performing and answers true.</summary>
    public virtual bool Perform(SceneObject? i_rcActor, SceneObject? i_rcInvoker)
    {
        Log.Info("Performance.Perform entered.");
        Performing = true;
        return true;
    }

    /// <summary>Stops the performance on <paramref name="i_rcActor"/>; the base clears the performing mark.</summary>
    public virtual void Cancel(SceneObject? i_rcActor)
    {
        Performing = false;
        Log.Info("Performance was just cancelled.");
    }

    /// <summary>Undoes what the performance did to <paramref name="i_rcActor"/>; the base clears the performing mark.</summary>
    public virtual void UnPerform(SceneObject? i_rcActor)
    {
        Performing = false;
        Log.Info("undoing performance!");
    }
}
