/*
 * Checks when trigger contacts begin and end and who is told. Make places a box, optionally with a
 * kinematic body, and adds a ContactLog that records the callbacks as text. Contacts are worked
 * out while the host steps, so each test arranges its objects, steps, and then compares the logs
 * of both sides. Thrower supplies the case of a callback that fails.
 */
using System.Numerics;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Platform.Tests.Physics2D;

public class TriggerContactTests
{
    /// <summary>
    /// Enter and exit share one list, so a test can check their order as well as their number.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public List<string> Events { get; } = [];

        protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Name);

        protected override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// The box keeps its default size. The tests depend on boxes 0.5 apart overlapping and boxes 5
    /// apart not.
    /// </summary>
    private static (SceneObject Obj, ContactLog Log) Make(string name, Vector2 position, bool trigger, bool body)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(position, 0);
        obj.AddComponent<BoxCollider2D>().IsTrigger = trigger;
        if (body)
        {
            obj.AddComponent<Rigidbody2D>().IsKinematic = true;
        }

        return (obj, obj.AddComponent<ContactLog>());
    }

    [Fact]
    public void Enter_is_reported_once_per_overlap_and_exit_once_when_it_ends()
    {
        using var host = new HeadlessHost();
        var (mover, moverLog) = Make("mover", new Vector2(5, 0), trigger: true, body: true);
        var (_, standLog) = Make("stand", Vector2.Zero, trigger: false, body: false);
        host.Step(3);
        Assert.Empty(moverLog.Events);

        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step(5);
        // A move within the overlap, followed by more steps, must not report a second enter.
        mover.Transform.Position = new Vector3(0.2f, 0.1f, 0);
        host.Step(5);
        Assert.Equal(["enter stand"], moverLog.Events);
        Assert.Equal(["enter mover"], standLog.Events);

        mover.Transform.Position = new Vector3(5, 0, 0);
        host.Step(3);
        // Coming back after the contact has ended counts as a new overlap, so a second enter is
        // expected.
        mover.Transform.Position = new Vector3(0, 0, 0);
        host.Step();

        Assert.Equal(["enter stand", "exit stand", "enter stand"], moverLog.Events);
        Assert.Equal(["enter mover", "exit mover", "enter mover"], standLog.Events);
    }

    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, true)]
    public void A_contact_needs_a_trigger_and_a_body(bool aTrigger, bool aBody, bool bTrigger, bool bBody)
    {
        using var host = new HeadlessHost();
        var (_, aLog) = Make("a", Vector2.Zero, aTrigger, aBody);
        Make("b", new Vector2(0.5f, 0), bTrigger, bBody);

        host.Step(2);

        // One trigger and one body are enough, and either side may supply each. The rows give a
        // trigger with no body, two bodies with no trigger, and a pair having both.
        bool expected = (aTrigger || bTrigger) && (aBody || bBody);
        Assert.Equal(expected ? ["enter b"] : [], aLog.Events);
    }

    [Fact]
    public void A_body_among_many_triggers_meets_those_before_and_after_it_and_the_triggers_without_bodies_meet_no_one()
    {
        using var host = new HeadlessHost();
        var before = Enumerable.Range(0, 3).Select(i => Make("before" + i, new Vector2(i * 0.3f, 0), trigger: true, body: false).Log).ToArray();
        // The body is made between the two groups of triggers, so contacts must be found with
        // colliders made earlier and later than it.
        var (_, bodyLog) = Make("body", new Vector2(0.3f, 0), trigger: false, body: true);
        var after = Enumerable.Range(0, 3).Select(i => Make("after" + i, new Vector2(i * 0.3f, 0.2f), trigger: true, body: false).Log).ToArray();
        Make("far", new Vector2(9, 9), trigger: true, body: false);

        host.Step(2);

        // Cuts off the "enter " prefix and sorts the names, so the order of the callbacks is left
        // open.
        Assert.Equal(["after0", "after1", "after2", "before0", "before1", "before2"], bodyLog.Events.Select(e => e["enter ".Length..]).Order());
        // The triggers overlap one another too, but without bodies each may have heard only from
        // the body.
        Assert.All(before.Concat(after), log => Assert.Equal(["enter body"], log.Events));
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts()
    {
        using var host = new HeadlessHost();
        var (a, aLog) = Make("a", Vector2.Zero, trigger: true, body: true);
        var (b, bLog) = Make("b", Vector2.Zero, trigger: true, body: true);
        host.Step(2);

        // Nothing moves here; switching the collider off is what ends the contact. Both sides must
        // hear the exit, including the object whose collider was disabled.
        b.GetComponent<BoxCollider2D>()!.Enabled = false;
        host.Step(2);

        Assert.Equal(["enter b", "exit b"], aLog.Events);
        Assert.Equal(["enter a", "exit a"], bLog.Events);
        Assert.True(a.IsAlive());
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_side_still_hears()
    {
        using var host = new HeadlessHost();
        var (a, _) = Make("a", Vector2.Zero, trigger: true, body: true);
        // The exception is raised on a's side, so b's log shows whether the failure stopped the
        // other callback, and the error log shows that it was reported.
        a.AddComponent<Thrower>();
        var (_, bLog) = Make("b", Vector2.Zero, trigger: true, body: true);

        host.Step();

        Assert.Equal(["enter a"], bLog.Events);
        Assert.Contains("contact went wrong", host.LogSink.At(LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("contact went wrong");
    }
}
