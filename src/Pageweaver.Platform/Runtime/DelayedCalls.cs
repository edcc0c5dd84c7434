using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Runtime;

/// <summary>
/// Operations of components called by name after a delay of game time, once or repeatedly.
/// Calls belong to their component and die with it (a call asked of a destroyed component is refused); due
/// calls run in the frame's delayed-call pass, in order of due time and then of scheduling, never during the
/// call that scheduled them. A component's calls can be held and let go again; a held call keeps the time it
/// had left and does not run meanwhile.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Operations = new();
    private readonly GameClock clock;
    private static readonly Comparison<Entry> DueOrder = static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence);
    private readonly List<Entry> pending = [];

    // The due calls of the current pass, kept from frame to frame so that a pass allocates nothing.
    private readonly List<Entry> due = [];
    private long nextSequence;

    internal DelayedCalls(GameClock clock) => this.clock = clock;

    /// <summary>The number of calls waiting, for leak checks.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Runs the component's operation of that name once, <paramref name="delay"/> seconds of game time from now.</summary>
    public void Invoke(Component component, string operationName, float delay)
    {
        if (!DestroyedTarget.Refuses(component, "Invoke of", operationName))
        {
            Schedule(component, operationName, delay, null);
        }
    }

    /// <summary>Runs the operation first after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(Component component, string operationName, float delay, float repeatRate)
    {
        if (DestroyedTarget.Refuses(component, "InvokeRepeating of", operationName))
        {
            return;
        }

        if (repeatRate <= 0)
        {
            Log.Warning("InvokeRepeating of {0} on {1} needs a repeat rate above 0.", operationName, component.Name);
            return;
        }

        Schedule(component, operationName, delay, repeatRate);
    }

    /// <summary>Cancels every pending call of that name on that component.</summary>
    public void Cancel(Component component, string operationName) =>
        pending.RemoveAll(e => e.Component == component && e.Name == operationName);

    /// <summary>Cancels every pending call on that component.</summary>
    public void CancelAll(Component component) => pending.RemoveAll(e => e.Component == component);

    /// <summary>True while a call of that name is pending on that component.</summary>
    public bool IsPending(Component component, string operationName) =>
        pending.Exists(e => e.Component == component && e.Name == operationName);

    /// <summary>
    /// Holds every pending call on that component: each keeps the game time it had left and does not run until
    /// <see cref="Resume"/>. Calls scheduled later are not held. Cancelling still removes held calls.
    /// </summary>
    public void Pause(Component component)
    {
        double now = clock.TimeAsDouble;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Component == component && pending[i].HeldRemaining is null)
            {
                pending[i].HeldRemaining = Math.Max(0d, pending[i].DueTime - now);
            }
        }
    }

    /// <summary>Lets that component's held calls go on: each falls due the time it had left when held from now.</summary>
    public void Resume(Component component)
    {
        double now = clock.TimeAsDouble;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Component == component && pending[i].HeldRemaining is { } remaining)
            {
                pending[i].DueTime = now + remaining;
                pending[i].HeldRemaining = null;
            }
        }
    }

    /// <summary>True while a call of that name on that component is held by <see cref="Pause"/>.</summary>
    public bool IsPaused(Component component, string operationName) =>
        pending.Exists(e => e.Component == component && e.Name == operationName && e.HeldRemaining is not null);

    /// <summary>Runs every call due by now that was scheduled before this pass began.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0)
        {
            return;
        }

        double now = clock.TimeAsDouble + Scheduling.Tolerance;
        due.Clear();
        foreach (var entry in pending)
        {
            if (entry.HeldRemaining is null && entry.DueTime <= now)
            {
                due.Add(entry);
            }
        }

        due.Sort(DueOrder);
        foreach (var entry in due)
        {
            // An earlier call in this pass may have cancelled or held this one, or destroyed its component (which cancels its calls).
            int index = pending.IndexOf(entry);
            if (index < 0 || entry.HeldRemaining is not null)
            {
                continue;
            }

            if (entry.RepeatRate is { } rate)
            {
                entry.DueTime += rate;
                entry.Sequence = nextSequence++;
            }
            else
            {
                pending.RemoveAt(index);
            }

            try
            {
                entry.Operation.Invoke(entry.Component, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        due.Clear();
    }

    private void Schedule(Component component, string operationName, float delay, float? repeatRate)
    {
        var type = component.GetType();
        if (!Operations.TryGetValue((type, operationName), out var operation))
        {
            operation = Operations.GetOrAdd((type, operationName), Find(type, operationName));
        }

        if (operation is null)
        {
            Log.Warning("{0} has no operation {1} that can be called by name.", component.GetType().Name, operationName);
            return;
        }

        pending.Add(new Entry(component, operationName, operation, clock.TimeAsDouble + Math.Max(0f, delay), repeatRate, nextSequence++));
    }

    // Each base walked is a component type too, whose methods the trimmer keeps as it keeps the type's own.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base walked is a component type, whose methods Component's annotation keeps.")]
    private static MethodInfo? Find([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            var method = current.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.IsDefined(typeof(InvokableAttribute), inherit: true))
            {
                return method;
            }
        }

        return null;
    }

    // An entry is found again by reference, and a repeating call moves its own due time instead of being replaced.
    private sealed class Entry(Component component, string name, MethodInfo operation, double dueTime, float? repeatRate, long sequence)
    {
        public Component Component { get; } = component;

        public string Name { get; } = name;

        public MethodInfo Operation { get; } = operation;

        public double DueTime { get; set; } = dueTime;

        public float? RepeatRate { get; } = repeatRate;

        public long Sequence { get; set; } = sequence;

        /// <summary>While the call is held, the game time it had left; null while it counts down.</summary>
        public double? HeldRemaining { get; set; }
    }
}
