using System.Collections;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Runtime;

/// <summary>
/// Runs resumable routines: each runs at once up to its first wait, then resumes in the frame's
/// routine pass — the next frame after <c>null</c>, or once a <see cref="WaitForSeconds"/> has passed in game time.
/// A routine stops when its component is destroyed or its object is deactivated; one asked of a destroyed component is refused.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameClock clock;
    private readonly List<Routine> running = [];
    private bool advancing;
    private bool endedAny;

    internal RoutineRunner(GameClock clock) => this.clock = clock;

    /// <summary>The number of routines running, for leak checks.</summary>
    public int RunningCount
    {
        get
        {
            int count = 0;
            foreach (var routine in running)
            {
                count += routine.IsRunning ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Starts a routine for a component under a name and runs it up to its first wait; for a destroyed component the routine is refused, never running.</summary>
    public Routine Start(Component owner, string name, IEnumerator body)
    {
        var routine = new Routine(owner, name, body);
        if (DestroyedTarget.Refuses(owner, "The routine", name))
        {
            routine.IsRunning = false;
            return routine;
        }

        running.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Stops every running routine of that component started under that name.</summary>
    public void Stop(Component owner, string name) => EndWhere(owner, name);

    /// <summary>Stops every running routine of that component.</summary>
    public void StopAll(Component owner) => EndWhere(owner, name: null);

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Advance()
    {
        if (running.Count == 0)
        {
            return;
        }

        double now = clock.TimeAsDouble + Scheduling.Tolerance;

        // Routines started by this pass are added after the count read here and wait for the next frame; ended ones
        // stay in the list, marked, until the pass is over, so the positions walked here never move.
        int count = running.Count;
        advancing = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var routine = running[i];
                if (!routine.IsRunning)
                {
                    continue;
                }

                // A destroyed owner's routines were stopped when it was destroyed; a deactivated one's stop here.
                if (!routine.Owner.SceneObject.ActiveInHierarchy)
                {
                    End(routine);
                    continue;
                }

                if (clock.FrameCount > routine.ResumeAfterFrame && now >= routine.ResumeAtTime)
                {
                    Step(routine);
                }
            }
        }
        finally
        {
            advancing = false;
            DropEnded();
        }
    }

    private void Step(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            more = false;
        }

        if (!more || !routine.IsRunning)
        {
            End(routine);
            return;
        }

        routine.ResumeAfterFrame = clock.FrameCount;
        routine.ResumeAtTime = routine.Body.Current is WaitForSeconds wait ? clock.TimeAsDouble + wait.Seconds : 0;
    }

    private void EndWhere(Component owner, string? name)
    {
        foreach (var routine in running)
        {
            if (routine.IsRunning && routine.Owner == owner && (name is null || routine.Name == name))
            {
                routine.IsRunning = false;
                endedAny = true;
            }
        }

        DropEnded();
    }

    private void End(Routine routine)
    {
        routine.IsRunning = false;
        endedAny = true;
        DropEnded();
    }

    private void DropEnded()
    {
        if (endedAny && !advancing)
        {
            running.RemoveAll(static r => !r.IsRunning);
            endedAny = false;
        }
    }
}
