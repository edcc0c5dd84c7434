using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// Calls components' lifecycle operations at the right moments and keeps the per-frame lists.
/// While a scene or a copy is being built, waking is held back and done in one pass afterwards,
/// so every component wakes with the whole tree in place.
/// </summary>
internal sealed class Lifecycle(World world)
{
    private readonly List<Component> all = [];

    // The components whose type overrides Update, in the order added: the update pass walks only these.
    private readonly List<Component> updating = [];
    private readonly List<Component> awaitingStart = [];
    private readonly List<EngineObject> destroyQueue = [];
    private int holdDepth;
    private bool compactNeeded;

    /// <summary>Every component attached and not yet removed, in the order added.</summary>
    public IReadOnlyList<Component> All => all;

    /// <summary>The number of live components, for leak checks.</summary>
    public int LiveCount => all.Count(c => !c.IsDestroyed);

    public bool Holding => holdDepth > 0;

    public void Hold() => holdDepth++;

    /// <summary>Ends a hold and wakes every active object below <paramref name="roots"/>, in hierarchy order.</summary>
    public void Release(IEnumerable<SceneObject> roots)
    {
        holdDepth--;
        if (holdDepth > 0)
        {
            return;
        }

        foreach (var root in roots.ToArray())
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                if (obj.ActiveInHierarchy && !obj.IsDestroyed)
                {
                    foreach (var component in obj.ComponentList.ToArray())
                    {
                        Wake(component);
                    }
                }
            }
        }
    }

    public void ComponentAdded(Component component)
    {
        all.Add(component);
        if (UpdateOverrides.Has(component.GetType()))
        {
            updating.Add(component);
        }

        awaitingStart.Add(component);
        if (!Holding && component.SceneObject.ActiveInHierarchy)
        {
            Wake(component);
        }
    }

    public void SetActive(SceneObject obj, bool value)
    {
        if (obj.ActiveSelf == value || obj.IsDestroyed)
        {
            return;
        }

        obj.SetActiveSelfField(value);
        RefreshActive(obj);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and calls OnEnable or OnDisable where it changed.</summary>
    public void RefreshActive(SceneObject obj)
    {
        var changed = new List<SceneObject>();
        Propagate(obj, obj.Parent?.ActiveInHierarchy ?? true, changed);
        if (Holding)
        {
            return;
        }

        foreach (var target in changed)
        {
            foreach (var component in target.ComponentList.ToArray())
            {
                if (target.ActiveInHierarchy)
                {
                    Wake(component);
                }
                else if (component.EnabledCallbackDone)
                {
                    component.EnabledCallbackDone = false;
                    Call(component, Callback.OnDisable);
                }
            }
        }
    }

    public void EnabledChanged(Component component)
    {
        if (Holding || component.State == LifecycleState.Created || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled && !component.EnabledCallbackDone)
        {
            component.EnabledCallbackDone = true;
            Call(component, Callback.OnEnable);
        }
        else if (!component.Enabled && component.EnabledCallbackDone)
        {
            component.EnabledCallbackDone = false;
            Call(component, Callback.OnDisable);
        }
    }

    public void QueueDestroy(EngineObject target)
    {
        if (!target.IsDestroyed && !destroyQueue.Contains(target))
        {
            destroyQueue.Add(target);
        }
    }

    public void DestroyQueued()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var target in batch)
            {
                DestroyNow(target);
            }
        }
    }

    public void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                DestroyObject(obj);
                break;
            case Transform transform:
                Log.Error("The transform of {0} cannot be destroyed on its own; destroy the object instead.", transform.Name);
                break;
            case Component component:
                DestroyComponent(component);
                component.SceneObject.RemoveComponentFromList(component);
                break;
            default:
                Retire(target);
                break;
        }
    }

    /// <summary>
    /// Marks an object destroyed and drops everything still scheduled for it: delayed and repeating calls, routines and
    /// tweens. False, with nothing done, when it was destroyed already.
    /// </summary>
    public bool Retire(EngineObject target)
    {
        if (!target.MoveTo(LifecycleState.Destroyed))
        {
            return false;
        }

        if (target is Component component)
        {
            world.DelayedCalls.CancelAll(component);
            world.Routines.StopAll(component);
        }

        world.Tweens.DropOwnedBy(target);
        return true;
    }

    /// <summary>Runs Start for every component that is awake, active and enabled but not yet started; repeats for components those add.</summary>
    public void RunStarts()
    {
        bool progressed = true;
        while (progressed && awaitingStart.Count > 0)
        {
            progressed = false;
            // Starts only add to the list (the sweep below is the only removal), so the batch is the first Count entries
            // and needs no copy: a component that waits in an inactive object would otherwise cost a copy every frame.
            int batch = awaitingStart.Count;
            for (int i = 0; i < batch; i++)
            {
                var component = awaitingStart[i];
                // Only an awake component can move on to started, so one that was destroyed or already started is passed over.
                if (component.IsActiveAndEnabled && component.MoveTo(LifecycleState.Started))
                {
                    Call(component, Callback.Start);
                    progressed = true;
                }
            }

            // One sweep after the batch, not a removal per started component: a page of thousands of components
            // otherwise costs their count squared in its first frame. Components added by these Starts stay.
            awaitingStart.RemoveAll(static c => c.IsDestroyed || c.State == LifecycleState.Started);
        }
    }

    public void RunUpdates()
    {
        // Components added during this pass are not started yet, so reading Count once is enough.
        int count = updating.Count;
        for (int i = 0; i < count; i++)
        {
            var component = updating[i];
            if (component.State == LifecycleState.Started && component.IsActiveAndEnabled)
            {
                try
                {
                    component.RunUpdate();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
    }

    /// <summary>Drops destroyed components from the frame lists.</summary>
    public void Compact()
    {
        if (compactNeeded)
        {
            all.RemoveAll(static c => c.IsDestroyed);
            updating.RemoveAll(static c => c.IsDestroyed);
            compactNeeded = false;
        }
    }

    private static void Propagate(SceneObject obj, bool parentActive, List<SceneObject> changed)
    {
        bool now = parentActive && obj.ActiveSelf;
        if (now != obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = now;
            changed.Add(obj);
        }

        foreach (var child in obj.ChildList)
        {
            Propagate(child, now, changed);
        }
    }

    private void Wake(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.MoveTo(LifecycleState.Awake))
        {
            Call(component, Callback.Awake);
        }

        if (component.Enabled && !component.EnabledCallbackDone && !component.IsDestroyed && component.SceneObject.ActiveInHierarchy)
        {
            component.EnabledCallbackDone = true;
            Call(component, Callback.OnEnable);
        }
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var subtree = obj.SelfAndDescendants().ToList();
        foreach (var target in subtree)
        {
            foreach (var component in target.ComponentList.ToArray())
            {
                if (component.EnabledCallbackDone)
                {
                    component.EnabledCallbackDone = false;
                    Call(component, Callback.OnDisable);
                }
            }
        }

        foreach (var target in subtree)
        {
            foreach (var component in target.ComponentList.ToArray())
            {
                DestroyComponent(component);
            }

            Retire(target);
            target.ActiveInHierarchy = false;
        }

        world.Hierarchy.Detach(obj);
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.EnabledCallbackDone)
        {
            component.EnabledCallbackDone = false;
            Call(component, Callback.OnDisable);
        }

        // OnDisable may have destroyed the component itself; then that destroy has called OnDestroy already.
        bool woke = component.State != LifecycleState.Created;
        if (!Retire(component))
        {
            return;
        }

        if (woke)
        {
            Call(component, Callback.OnDestroy);
        }

        compactNeeded = true;
    }

    private static void Call(Component component, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake:
                    component.RunAwake();
                    break;
                case Callback.OnEnable:
                    component.RunOnEnable();
                    break;
                case Callback.Start:
                    component.RunStart();
                    break;
                case Callback.OnDisable:
                    component.RunOnDisable();
                    break;
                case Callback.OnDestroy:
                    component.RunOnDestroy();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }
}
