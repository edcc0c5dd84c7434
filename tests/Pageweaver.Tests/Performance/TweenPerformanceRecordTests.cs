/*
 * Checks how tween performances take their settings, from a parameter record, a missing record,
 * the factory or plain arguments, and what those settings then do to an actor. Performances are
 * mostly created through the Stage's world, initialised, performed on a graphic or word, and
 * observed as frames run. Other tests cover failure without an actor, failure inside a prompt, and
 * the undo of a highlight-rotate sequence.
 */
using System.Numerics;
using Pageweaver.Performance;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

public sealed class TweenPerformanceRecordTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so log entries and active tweens never
    /// carry over from one theory row to the next.
    /// </summary>
    private readonly Stage stage = new();

    public void Dispose() => stage.Dispose();

    [Theory]
    [InlineData(typeof(MoveActorPerformance), "Performance of Type Pageweaver.Performance.MoveActorPerformance received Null param object,using default Values")]
    [InlineData(typeof(RotateActorPerformance), "Performance of Type Pageweaver.Performance.RotateActorPerformance received Null param object,using default Values")]
    [InlineData(typeof(ScaleActorPerformance), "Performance of Type Pageweaver.Performance.ScaleActorPerformance received Null param object,using default Values")]
    [InlineData(typeof(HighlightActorPerformance), "Performance of Type Pageweaver.Performance.HighlightActorPerformance received Null param object,using default Values")]
    [InlineData(typeof(HighlightTextPerformance), "Null param object passed, using default values")]
    public void A_missing_record_gives_a_warning_naming_the_class(Type type, string warning)
    {
        var performance = (TweenActorPerformance)stage.World.CreateDataObject(type)!;

        // The casts on null choose the overload. The two highlights have their own record types,
        // while moves, rotations and scalings go through the shared TweenActorParams overload, the
        // one that warns for them.
        _ = performance switch
        {
            HighlightActorPerformance highlight => highlight.Init((HighlightParams?)null),
            HighlightTextPerformance text => text.Init((HighlightTextParams?)null),
            _ => performance.Init((TweenActorParams?)null),
        };

        Assert.Equal([new LogEntry(LogLevel.Warning, warning)], stage.Log.Entries);
        Assert.True(performance.AllowInterrupt);
        Assert.Equal(1f, performance.duration);
    }

    /// <summary>
    /// The default end value is zero, so the actor does not keep its place: it leaves (3, 3, 0) and
    /// is at the origin when the default duration of 1 s is over.
    /// </summary>
    [Fact]
    public void A_move_from_a_missing_record_moves_nothing_for_one_second()
    {
        var actor = stage.Graphic("Cat", new Vector3(3, 3, 0));
        var move = stage.Create<MoveActorPerformance>();
        move.Init((TweenActorParams?)null);

        move.Perform(actor, null);
        float seconds = stage.RunUntil(() => !TweenSystem.IsTweening(actor));

        Assert.InRange(seconds, 0.999f, 1.001f);
        Assert.Equal(Vector3.Zero, actor.Transform.Position);
    }

    /// <summary>
    /// A null typed as RotateParams or ScaleParams picks a different overload from the one for
    /// TweenActorParams. It gives the same permission to interrupt but logs nothing.
    /// </summary>
    [Fact]
    public void Rotations_and_scalings_from_their_own_missing_record_take_the_defaults_without_a_warning()
    {
        var rotate = stage.Create<RotateActorPerformance>().Init((RotateParams?)null);
        var scale = stage.Create<ScaleActorPerformance>().Init((ScaleParams?)null);

        Assert.Empty(stage.Log.Entries);
        Assert.True(rotate.AllowInterrupt);
        Assert.True(scale.AllowInterrupt);
        Assert.Equal(Vector3.Zero, scale.EndValues);
    }

    [Fact]
    public void A_record_gives_every_setting_and_its_invokers()
    {
        var invoker = new SceneObject("Invoker");
        var actor = stage.Graphic("Cat");
        Action done = () => { };
        var record = new MoveParams
        {
            StartValues = new Vector3(1, 2, 0),
            EndValues = new Vector3(4, 5, 0),
            duration = 3,
            speed = 2,
            AllowInterrupt = false,
            OnComplete = done,
            YoYo = true,
            InvokerList = [invoker],
        };

        // Init and the constructor are separate ways in, and both must copy the record in full;
        // the loop holds them to the same expectations.
        var fromInit = (MoveActorPerformance)stage.Create<MoveActorPerformance>().Init(record);
        var fromConstructor = new MoveActorPerformance(record);

        foreach (var move in new[] { fromInit, fromConstructor })
        {
            Assert.Equal(new Vector3(4, 5, 0), move.EndValues);
            Assert.Equal(3f, move.duration);
            Assert.Equal(2f, move.speed);
            Assert.False(move.AllowInterrupt);
            Assert.Same(done, move.OnComplete);
            Assert.True(move.YoYo);
            // The record's invoker list limits who may start the move: the actor is not on it and
            // is refused, the listed invoker is accepted.
            Assert.False(move.CanPerform(actor, actor));
            Assert.True(move.CanPerform(actor, invoker));
        }

        // No frame runs between these lines, so Perform itself must put the actor at the start
        // values.
        fromInit.Perform(actor, null);
        Near.Equal(new Vector3(1, 2, 0), actor.Transform.Position);
    }

    [Fact]
    public void A_highlight_record_gives_its_multiplier_and_never_a_yo_yo()
    {
        var actor = stage.Graphic("Cat");
        // The record asks for a yo-yo, which the highlight must drop; otherwise the actor would
        // not stay at full scale. The multiplier of 1.5 is the record's default, and the later
        // call replaces it with 3.
        var record = new HighlightParams { duration = 2, YoYo = true };
        var highlight = stage.Create<HighlightActorPerformance>().Init(record);

        Assert.Equal(1.5f, highlight.ScaleMultiplier);
        Assert.False(highlight.YoYo);
        highlight.SetScaleMultiplier(3);
        highlight.Perform(actor, null);
        // One frame is run ahead of the 2 s, as Stage.RunUntil does, so that the duration is
        // counted from the tween's first frame.
        stage.Host.Step();
        stage.Run(2f);

        Near.Equal(new Vector3(3, 3, 3), actor.Transform.LocalScale);
    }

    [Fact]
    public void A_word_highlight_record_gives_its_colour_multiplier_and_delay()
    {
        var word = stage.Word("cat");
        var red = new Color(1, 0, 0, 1);
        var record = new HighlightTextParams { color = red, scaleMultiplier = 2, delay = 1, duration = 0.5f };
        var highlight = stage.Create<HighlightTextPerformance>().Init(record);

        highlight.Perform(word, null);
        stage.Host.Step();
        // The delay takes the whole first second, so the word is still at scale 1.
        stage.Run(1f);
        Near.Equal(Vector3.One, word.Transform.LocalScale);
        // 0.2 s after the delay the word has its full scale, although the duration is 0.5 s:
        // growing takes only part of the highlight. The colour goes to the text's Marker, not to
        // its Color.
        stage.Run(0.2f);

        Near.Equal(new Vector3(2, 2, 2), word.Transform.LocalScale);
        Near.Equal(red, word.GetComponent<WordText>()!.Marker);
    }

    [Theory]
    [InlineData(typeof(MoveActorPerformance))]
    [InlineData(typeof(RotateActorPerformance))]
    [InlineData(typeof(ScaleActorPerformance))]
    [InlineData(typeof(HighlightActorPerformance))]
    [InlineData(typeof(HighlightTextPerformance))]
    public void The_factory_gives_class_defaults_until_an_init_runs(Type type)
    {
        // The type is known only at run time, so the generic factory method is closed over it by
        // reflection. It is static, hence the null target in Invoke.
        var method = typeof(PerformanceSystem).GetMethod(nameof(PerformanceSystem.GetTweenPerformance))!.MakeGenericMethod(type);
        object?[] values = [false, new Vector3(1, 1, 1), new Vector3(2, 2, 2), 5f, 3f, true, null];

        var plain = (TweenActorPerformance)method.Invoke(null, values)!;
        // The first argument decides whether Init runs. With false the other values are ignored
        // and the class defaults remain, among them AllowInterrupt false, unlike the true that a
        // missing record gives.
        values[0] = true;
        var initialised = (TweenActorPerformance)method.Invoke(null, values)!;

        Assert.IsType(type, plain);
        Assert.Equal(1f, plain.duration);
        Assert.Equal(0f, plain.speed);
        Assert.False(plain.AllowInterrupt);
        Assert.Equal(Vector3.Zero, plain.EndValues);
        Assert.Equal(5f, initialised.duration);
        Assert.Equal(3f, initialised.speed);
        Assert.True(initialised.AllowInterrupt);
        Assert.Equal(new Vector3(2, 2, 2), initialised.EndValues);
        Assert.False(initialised.YoYo);
    }

    /// <summary>
    /// A null actor is an ordinary failure: Perform answers false without throwing or logging, and
    /// leaves no tween behind. Cancel must accept null too.
    /// </summary>
    [Theory]
    [InlineData(typeof(MoveActorPerformance))]
    [InlineData(typeof(RotateActorPerformance))]
    [InlineData(typeof(ScaleActorPerformance))]
    [InlineData(typeof(HighlightActorPerformance))]
    [InlineData(typeof(HighlightTextPerformance))]
    [InlineData(typeof(HighlightRotateSequence))]
    public void Perform_without_an_actor_fails_and_does_nothing(Type type)
    {
        var performance = (TweenActorPerformance)stage.World.CreateDataObject(type)!;

        Assert.False(performance.Perform(null, null));
        performance.Cancel(null);

        Assert.False(performance.IsPerforming());
        Assert.Equal(0, stage.World.Tweens.ActiveCount);
        Assert.Empty(stage.Log.Entries);
    }

    [Fact]
    public void A_performance_that_fails_in_a_prompt_is_reported_with_its_class()
    {
        var actor = stage.Graphic("Cat");
        var failing = stage.Create<JournalPerformance>();
        // The journal performance now answers false from Perform. It is added ahead of a working
        // move on the same prompt, to show that one failure is reported without keeping the other
        // from running.
        failing.Succeeds = false;
        PerformanceSystem.AddPerformance(actor, failing, PromptType.Click);
        PerformanceSystem.AddPerformance(actor, Move(Vector3.Zero, Vector3.One), PromptType.Click);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        Assert.Equal(["(Cat) failed to perform Performance of type (Pageweaver.Tests.Performance.JournalPerformance)!"], stage.Log.At(LogLevel.Warning));
        Assert.True(TweenSystem.IsTweening(actor));
    }

    /// <summary>
    /// Performing this sequence starts no tween and leaves it not performing; what it does is
    /// remember the actor's scale and rotation for the undo.
    /// </summary>
    [Fact]
    public void A_highlight_rotate_sequence_records_where_the_actor_is_and_turns_it_back_when_undone()
    {
        var actor = stage.Graphic("Cat", scale: new Vector3(2, 2, 0));
        actor.Transform.EulerAnglesDegrees = new Vector3(0, 0, 20);
        var sequence = stage.Create<HighlightRotateSequence>().Init(new Vector3(0, 0, 45), new Vector3(3, 3, 0), 1, 0, null);
        Assert.Equal(new Vector3(0, 0, 45), sequence.EndRotation);
        Assert.Equal(new Vector3(3, 3, 0), sequence.EndScale);

        Assert.True(sequence.Perform(actor, null));
        Assert.False(sequence.IsPerforming());
        Assert.False(TweenSystem.IsTweening(actor));
        // The test changes scale and rotation by hand, so the undo has something to restore: scale
        // 1 back to (2, 2, 0), and 80 degrees back to 20.
        actor.Transform.LocalScale = Vector3.One;
        actor.Transform.EulerAnglesDegrees = new Vector3(0, 0, 80);

        sequence.UnPerform(actor);
        // Scale returns at once, before a frame has run, while the rotation is turned back over
        // time and is checked after 1.5 s.
        Assert.Equal(new Vector3(2, 2, 0), actor.Transform.LocalScale);
        stage.Run(1.5f);

        Near.Equal(new Vector3(0, 0, 20), actor.Transform.EulerAnglesDegrees);
    }

    /// <summary>
    /// Makes a move of 1 s with speed 0 and null as its last argument; such a move also runs on a
    /// prompt sent without an invoker.
    /// </summary>
    private MoveActorPerformance Move(Vector3 start, Vector3 end, bool allowInterrupt = true, Action? onComplete = null, bool yoyo = false) =>
        stage.Create<MoveActorPerformance>().Init(start, end, 1, 0, allowInterrupt, onComplete, yoyo, null);
}
