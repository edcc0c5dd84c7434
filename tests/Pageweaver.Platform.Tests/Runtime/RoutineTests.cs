/*
 * Checks when a routine, an iterator started on a component, runs, waits, resumes and ends. The
 * tests create a HeadlessHost, start routines through an Owner component, step frames by hand and
 * compare a list of marks or a counter with the expected order. The private iterators supply the
 * behaviours and report through a list or callback handed to them, so the marks show which body
 * ran and when. StartRoutine runs a body up to its first yield before it returns, so some tests
 * clear the list after starting and judge the resumes alone.
 */
using System.Collections;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Runtime;

public sealed class RoutineTests
{
    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_resumes_on_the_stepped_clock()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        // The clock still reads 0 after this frame, so the walk begins at 0 and its first resume,
        // one frame later, reads 0.0167.
        host.Step();
        var marks = new List<string>();

        owner.StartRoutine("walk", Walk(owner, marks));
        Assert.Equal(["begin@0"], marks);

        host.Step();
        Assert.Equal(["begin@0", "next frame@0.0167"], marks);

        // The wait is measured from the frame that yielded it: 0.0167 + 0.5 gives the expected
        // 0.5167.
        host.StepSeconds(0.5f);
        Assert.Equal(["begin@0", "next frame@0.0167", "after wait@0.5167"], marks);
    }

    [Fact]
    public void Stop_by_name_ends_only_that_routine_and_destroying_the_owner_ends_all()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        int a = 0, b = 0;
        owner.StartRoutine("a", Forever(() => a++));
        owner.StartRoutine("b", Forever(() => b++));

        host.Step(3);
        owner.StopRoutine("a");
        host.Step(3);
        // Starting a routine already ticks once, so a has 1 + 3 = 4, while b also gets the three
        // frames after the stop and has 1 + 6 = 7.
        Assert.Equal((4, 7), (a, b));

        host.World.DestroyImmediate(owner);
        host.Step(3);
        Assert.Equal(7, b);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        int count = 0;
        owner.StartRoutine("a", Forever(() => count++));

        owner.SceneObject.SetActive(false);
        host.Step(3);

        // The one tick comes from StartRoutine itself; no frame resumes the body after the
        // deactivation.
        Assert.Equal(1, count);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Fact]
    public void Routines_resume_in_the_order_started_and_one_stopped_by_an_earlier_one_in_the_pass_does_not_resume()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var marks = new List<string>();
        owner.StartRoutine("a", Forever(() => marks.Add("a")));
        owner.StartRoutine("stopper", StopAfterFirstResume(owner, "stopper", "c", marks));
        owner.StartRoutine("c", Forever(() => marks.Add("c")));
        owner.StartRoutine("d", Forever(() => marks.Add("d")));
        // Drops the marks that a, c and d made while being started, so that the list holds resumes
        // alone.
        marks.Clear();

        host.Step(2);

        // In the first frame the stopper runs before c and stops it, so c leaves no mark although
        // it was due in that same pass. In the second frame the stopper passes its last yield and
        // ends, which leaves a and d running.
        Assert.Equal(["a", "stopper", "d", "a", "stopper resumed", "d"], marks);
        Assert.Equal(2, host.World.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_started_during_the_pass_runs_at_once_to_its_first_wait_and_resumes_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var marks = new List<string>();
        owner.StartRoutine("starter", StartOnFirstResume(owner, marks));
        owner.StartRoutine("b", Forever(() => marks.Add("b")));
        marks.Clear();

        host.Step();
        // The child's mark falls between starter and b because its first run happens inside the
        // StartRoutine call. It is not resumed again in this pass; in the next frame it comes
        // after b, having been started later.
        Assert.Equal(["starter", "child", "b"], marks);

        host.Step();
        Assert.Equal(["starter", "child", "b", "b", "child"], marks);
        Assert.Equal(2, host.World.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_that_stops_itself_or_ends_during_the_pass_leaves_the_others_running()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var marks = new List<string>();
        owner.StartRoutine("self", StopAfterFirstResume(owner, "self", "self", marks));
        owner.StartRoutine("once", Once(marks));
        owner.StartRoutine("b", Forever(() => marks.Add("b")));
        marks.Clear();

        host.Step(2);

        // The mark "self resumed" is missing because the stopped routine is not resumed past its
        // second yield. Dropping two routines in the middle of the pass must not make it skip b.
        Assert.Equal(["self", "once", "b", "b"], marks);
        Assert.Equal(1, host.World.Routines.RunningCount);
    }

    /// <summary>
    /// Writes the label, then stops the routine called name, which may be this one. Stopping itself
    /// does not cut the body short: it runs on to the next yield, and just the code after that
    /// yield is lost.
    /// </summary>
    private static IEnumerator StopAfterFirstResume(Component owner, string label, string name, List<string> marks)
    {
        yield return null;
        marks.Add(label);
        owner.StopRoutine(name);
        yield return null;
        marks.Add(label + " resumed");
    }

    private static IEnumerator StartOnFirstResume(Component owner, List<string> marks)
    {
        yield return null;
        marks.Add("starter");
        owner.StartRoutine("child", Forever(() => marks.Add("child")));
    }

    private static IEnumerator Once(List<string> marks)
    {
        yield return null;
        marks.Add("once");
    }

    private static IEnumerator Walk(Component owner, List<string> marks)
    {
        marks.Add($"begin@{owner.World.Clock.Time:0.####}");
        yield return null;
        marks.Add($"next frame@{owner.World.Clock.Time:0.####}");
        yield return new WaitForSeconds(0.5f);
        marks.Add($"after wait@{owner.World.Clock.Time:0.####}");
    }

    /// <summary>
    /// Ticks before it yields, so the count is one for the start plus one for each resume.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Owner : Component;
}
