using System.Collections;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Runtime;

public sealed class RoutineTests
{
    [Fact]
    public void ARoutineRunsAtOnceToItsFirstWaitThenResumesOnTheSteppedClock()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        host.Step();
        var marks = new List<string>();

        owner.StartRoutine("walk", Walk(owner, marks));
        Assert.Equal(["begin@0"], marks);

        host.Step();
        Assert.Equal(["begin@0", "next frame@0.0167"], marks);

        host.StepSeconds(0.5f);
        Assert.Equal(["begin@0", "next frame@0.0167", "after wait@0.5167"], marks);
    }

    [Fact]
    public void StopByNameEndsOnlyThatRoutineAndDestroyingTheOwnerEndsAll()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        int a = 0, b = 0;
        owner.StartRoutine("a", Forever(() => a++));
        owner.StartRoutine("b", Forever(() => b++));

        host.Step(3);
        owner.StopRoutine("a");
        host.Step(3);
        Assert.Equal((4, 7), (a, b));

        host.World.DestroyImmediate(owner);
        host.Step(3);
        Assert.Equal(7, b);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsItsRoutines()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        int count = 0;
        owner.StartRoutine("a", Forever(() => count++));

        owner.SceneObject.SetActive(false);
        host.Step(3);

        Assert.Equal(1, count);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    private static IEnumerator Walk(Component owner, List<string> marks)
    {
        marks.Add($"begin@{owner.World.Clock.Time:0.####}");
        yield return null;
        marks.Add($"next frame@{owner.World.Clock.Time:0.####}");
        yield return new WaitForSeconds(0.5f);
        marks.Add($"after wait@{owner.World.Clock.Time:0.####}");
    }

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
