/*
 * Steps an Animator by fixed amounts of time in a headless host and compares its state, scale and
 * colour with values worked out from the keyframes. Word makes the animated text object, and its
 * controller is parsed from the one JSON text that all the tests share. The host is created before
 * the object in each test, and animation time moves only when the host steps.
 */
using System.Numerics;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The zoom rises from 1 to 2 and falls back within a second, then goes on to idle through
    /// "next". The state tapme names no next state, and it is reached by its trigger as well as by
    /// Play.
    /// </summary>
    private const string ControllerJson = """
        {
          "defaultState": "idle",
          "states": [
            { "name": "idle", "length": 1, "loop": true },
            { "name": "textzoomin", "length": 1, "next": "idle",
              "scale": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.5, "value": [2, 2, 1] }, { "time": 1, "value": [1, 1, 1] } ] },
            { "name": "tapme", "length": 0.5,
              "color": [ { "time": 0, "value": [1, 1, 0, 1] }, { "time": 0.5, "value": [1, 0, 0, 1] } ] }
          ],
          "transitions": [ { "trigger": "tapme", "to": "tapme" } ]
        }
        """;

    private static Animator Word()
    {
        var obj = new SceneObject("Text_cat", null, ui: true);
        obj.AddComponent<WordText>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse("textzoomcontroller", ControllerJson, _ => null);
        return animator;
    }

    [Fact]
    public void A_played_state_animates_scale_at_the_stepped_times_then_goes_on()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var animator = Word();
        host.Step();
        Assert.Equal("idle", animator.CurrentStateName);

        animator.Play("textzoomin", -1, 0f);
        var scales = new List<float>();
        // The steps land at 0.25, 0.5 and 0.75 s, halfway up, at the peak and halfway down. The
        // fourth reaches the clip's length of 1 s and hands over to idle, so its scale is recorded
        // but not compared.
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            scales.Add(animator.Transform.LocalScale.X);
        }

        Assert.Equal([1.5f, 2f, 1.5f], scales.Take(3));
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void Speed_and_a_normalised_start_time_shape_the_clip()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var animator = Word();
        host.Step();

        animator.Speed = 0.5f;
        // The start is a fraction of the clip: 0.25 of 1 s. One step adds 0.25 s at half speed, so
        // 0.25 + 0.125 = 0.375, and the scale is 1 + 0.375 / 0.5 = 1.75.
        animator.Play("textzoomin", 0, 0.25f);
        host.Step();

        Assert.Equal(0.375f, animator.NormalizedTime, 5);
        Assert.Equal(1.75f, animator.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_a_reset_trigger_does_nothing()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var animator = Word();
        host.Step();

        // A trigger only takes effect on a step, so setting and resetting it between two steps
        // must leave no trace.
        animator.SetTrigger("tapme");
        animator.ResetTrigger("tapme");
        host.Step();
        Assert.Equal("idle", animator.CurrentStateName);
        animator.SetTrigger("tapme");
        // The step that takes the transition enters the state at time 0, so the colour is still
        // the first key. The next step is 0.25 s into a 0.5 s fade, where green has dropped from 1
        // to 0.5.
        host.Step();

        Assert.Equal("tapme", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("tapme"));
        Assert.Equal(new Color(1, 1, 0, 1), animator.GetComponent<WordText>()!.Color);
        host.Step();
        Assert.Equal(0.5f, animator.GetComponent<WordText>()!.Color.G, 5);
    }

    [Fact]
    public void Unknown_states_triggers_and_layers_are_warnings()
    {
        using var host = new HeadlessHost();
        var animator = Word();

        animator.Play("dance");
        animator.Play("idle", 3);
        animator.SetTrigger("jump");

        // The warnings are compared in call order. The refused calls must also leave the current
        // state as it was.
        Assert.Equal(
            [
                "The animator of Text_cat has no state \"dance\".",
                "The animator of Text_cat has no layer 3.",
                "The animator of Text_cat has no trigger \"jump\".",
            ],
            host.LogSink.At(LogLevel.Warning));
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_object_alone()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var animator = Word();
        host.Step();
        animator.Play("textzoomin", -1, 0f);
        animator.Enabled = false;
        // The zoom only yields scales from 1 to 2, so a write by the disabled animator could not
        // be mistaken for this value.
        animator.Transform.LocalScale = new Vector3(3, 3, 3);

        host.Step(2);

        Assert.Equal(new Vector3(3, 3, 3), animator.Transform.LocalScale);
    }
}
