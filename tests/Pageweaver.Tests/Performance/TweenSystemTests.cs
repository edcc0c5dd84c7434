/*
 * Pins the behaviour of the static tween operations that performances are built on: when a request
 * is dropped, how long a tween lasts, when its callback comes and what is logged for missing
 * arguments. Tests call an operation on an object of the stage, advance the clock by frames or
 * seconds, then read the transform, the text colours or the log. Where a peak is measured, one
 * frame is stepped before the timed run so that the run ends on the turning point.
 */
using System.Numerics;
using Pageweaver.Performance;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Tests.Performance;

public sealed class TweenSystemTests : IDisposable
{
    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    /// <summary>
    /// Created anew for each test, as xUnit builds one instance per test; the exact comparisons of
    /// the log rely on its starting empty.
    /// </summary>
    private readonly Stage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The highlight takes one second each way and still holds the actor when the move is asked
    /// for. The move is not queued, and nothing is logged, so the position is the only evidence
    /// that it was dropped.
    /// </summary>
    [Fact]
    public void A_move_is_dropped_silently_while_a_highlight_of_the_same_actor_runs()
    {
        var actor = stage.Graphic("Cat");
        TweenSystem.Highlight(actor, 1.5f, 1, 0);

        TweenSystem.Move(actor, new Vector3(5, 0, 0), 1, 0);
        stage.Run(1.5f);

        Near.Equal(Vector3.Zero, actor.Transform.Position);
        Assert.Empty(stage.Log.Entries);
    }

    /// <summary>
    /// With speed 0 the second value, the duration, is the length. Otherwise the length is distance
    /// / speed and the duration is ignored: 4 / 2 = 2 seconds, 8 / 2 = 4 and 1 / 2 = 0.5, though
    /// the duration says 5.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f, 0f, 2f)]
    [InlineData(4f, 5f, 2f, 2f)]
    [InlineData(8f, 5f, 2f, 4f)]
    [InlineData(1f, 5f, 2f, 0.5f)]
    public void A_speed_of_zero_uses_the_duration_and_any_other_speed_sets_the_length_by_distance(float distance, float duration, float speed, float expectedSeconds)
    {
        // Starting away from the origin shows that the distance is measured from the actor's
        // current position, not taken from the end point's own length.
        var actor = stage.Graphic("Cat", new Vector3(1, 1, 0));
        var end = new Vector3(1 + distance, 1, 0);

        TweenSystem.Move(actor, end, duration, speed);
        float seconds = stage.RunUntil(() => !TweenSystem.IsTweening(actor));

        Assert.InRange(seconds, expectedSeconds - 0.001f, expectedSeconds + 0.001f);
        Near.Equal(end, actor.Transform.Position);
    }

    [Fact]
    public void A_highlight_grows_by_the_multiplier_on_every_axis_and_shrinks_back_then_calls_back_once()
    {
        // The z scale of zero stays zero under multiplication, so the peak is (2 x 1.5, 2 x 1.5,
        // 0). The duration is that of one leg: the peak comes after one second, the callback after
        // two.
        var actor = stage.Graphic("Cat", scale: new Vector3(2, 2, 0));
        int completions = 0;

        TweenSystem.Highlight(actor, 1.5f, 1, 0, () => completions++);
        stage.Host.Step();
        stage.Run(1f);
        var peak = actor.Transform.LocalScale;
        Assert.Equal(0, completions);
        stage.Run(1f);

        Near.Equal(new Vector3(3, 3, 0), peak);
        Near.Equal(new Vector3(2, 2, 0), actor.Transform.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(TweenSystem.IsTweening(actor));
    }

    [Fact]
    public void A_word_highlight_waits_for_its_delay_then_marks_and_grows_the_word_holds_it_and_returns_on_top_of_its_siblings()
    {
        var word = stage.Word("cat");
        stage.Word("sat");
        var animator = word.AddComponent<Animator>();
        var text = word.GetComponent<WordText>()!;
        int completions = 0;

        TweenSystem.HighlightText(word, Yellow, 1.5f, 0.5f, 1, 0, () => completions++);
        // The word was created before its sibling, so index 1 means it was moved to the end at
        // once. That move and the disabling of the animator do not wait for the delay.
        Assert.Equal(1, word.GetSiblingIndex());
        Assert.False(animator.Enabled);
        stage.Host.Step();
        stage.Run(0.5f);
        Near.Equal(Vector3.One, word.Transform.LocalScale);
        Near.Equal(Color.Clear, text.Marker);
        // The delay counts as tweening, so the word is already busy although nothing visible has
        // changed.
        Assert.True(TweenSystem.IsTweening(word));

        // Settled within a tenth of a second of its delay, the letters keeping their own colour on the marker.
        stage.Run(0.1f);
        Near.Equal(new Vector3(1.5f, 1.5f, 1.5f), word.Transform.LocalScale);
        Near.Equal(Yellow, text.Marker);
        Near.Equal(Color.Black, text.Color);

        // This brings the time to 1.45 seconds (0.5 + 0.1 + 0.85), just short of the delay plus
        // the duration, 1.5. The word is still fully grown there and back to normal by 1.55, so
        // the return is quick too.
        stage.Run(0.85f);
        Near.Equal(new Vector3(1.5f, 1.5f, 1.5f), word.Transform.LocalScale);
        Assert.Equal(0, completions);

        stage.Run(0.1f);
        Near.Equal(Vector3.One, word.Transform.LocalScale);
        Near.Equal(Color.Clear, text.Marker);
        Assert.Equal(1, completions);
        Assert.False(TweenSystem.IsTweening(word));
        Assert.Empty(stage.Log.Entries);
    }

    /// <summary>
    /// A plain graphic has no layout transform, so the operation stops after reordering: the object
    /// goes behind its later sibling in the root list and no tween is started.
    /// </summary>
    [Fact]
    public void A_word_highlight_of_an_object_without_a_layout_transform_only_moves_it_to_the_end()
    {
        var first = stage.Graphic("First");
        stage.Graphic("Second");

        TweenSystem.HighlightText(first, Yellow, 1.5f, 0, 1, 0);

        Assert.Equal(stage.World.RootObjects.Count - 1, first.GetSiblingIndex());
        Assert.False(TweenSystem.IsTweening(first));
    }

    [Fact]
    public void Is_tweening_counts_tweens_of_the_actors_components_that_carry_no_identifier()
    {
        var actor = stage.Graphic("Cat");
        var other = stage.Graphic("Dog");
        // Started directly on the tween engine, with the transform as target and no identifier.
        // The engine's own lookup by actor therefore misses it, while TweenSystem also looks at
        // the actor's components and finds it. A null actor simply counts as not tweening.
        stage.World.Tweens.Scale(actor.Transform, new Vector3(2, 2, 2), 1);

        Assert.False(stage.World.Tweens.IsTweening(actor));
        Assert.True(TweenSystem.IsTweening(actor));
        Assert.False(TweenSystem.IsTweening(other));
        Assert.False(TweenSystem.IsTweening(null));
    }

    /// <summary>
    /// The scale carries the actor as its identifier, which is enough to turn the move away. The
    /// rotation is not held back by it and runs alongside to its full 90 degrees, so the busy check
    /// must not be assumed for each operation.
    /// </summary>
    [Fact]
    public void A_move_is_also_dropped_while_another_tween_has_the_actor_as_its_identifier()
    {
        var actor = stage.Graphic("Cat");
        TweenSystem.Scale(actor, new Vector3(2, 2, 2), 1, 0);

        TweenSystem.Move(actor, new Vector3(3, 0, 0), 1, 0);
        TweenSystem.Rotate(actor, new Vector3(0, 0, 90), TweenRotateMode.AddLocal, 1, 0);
        stage.Run(1.5f);

        Near.Equal(Vector3.Zero, actor.Transform.Position);
        Near.Equal(new Vector3(0, 0, 90), actor.Transform.LocalEulerAngles);
    }

    /// <summary>
    /// The given duration is one leg, so the whole takes two seconds. The callback belongs to the
    /// pair of legs, not to each: it has not come at the turning point.
    /// </summary>
    [Fact]
    public void A_yo_yo_runs_there_and_back_and_calls_back_once_at_the_very_end()
    {
        var actor = stage.Graphic("Cat");
        int completions = 0;

        TweenSystem.Scale(actor, new Vector3(3, 3, 3), 1, 0, () => completions++, i_yoyo: true);
        stage.Host.Step();
        stage.Run(1f);
        Near.Equal(new Vector3(3, 3, 3), actor.Transform.LocalScale);
        Assert.Equal(0, completions);
        stage.Run(1f);

        Near.Equal(Vector3.One, actor.Transform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Set_face_color_changes_a_word_at_once_and_leaves_a_graphic_without_text_alone()
    {
        var word = stage.Word("cat");
        var graphic = stage.Graphic("Cat");

        TweenSystem.SetFaceColor(word, Yellow);
        // An object without text is a valid argument here: it is passed over without a warning,
        // unlike a missing actor.
        TweenSystem.SetFaceColor(graphic, Yellow);

        Assert.Equal(Yellow, word.GetComponent<WordText>()!.Color);
        Assert.Empty(stage.Log.Entries);
    }

    /// <summary>
    /// The scale tween is stopped half way, and the extra second afterwards would reveal it if it
    /// were still writing. The placement is applied at once, with a z scale of 0. The callback is a
    /// required argument, yet Reset does not invoke it.
    /// </summary>
    [Fact]
    public void Reset_kills_the_graphics_tweens_and_puts_it_back_to_its_document_placement_without_calling_back()
    {
        var actor = stage.Graphic("Cat");
        bool called = false;
        var record = new GameObjectClass { posX = 1, posY = 2, posZ = 3, rotX = 0, rotY = 0, rotZ = 45, scaleX = 2, scaleY = 4 };
        TweenSystem.Scale(actor, new Vector3(5, 5, 5), 1, 0);
        stage.Run(0.5f);

        TweenSystem.Reset(actor, record, () => called = true);
        stage.Run(1f);

        Assert.False(TweenSystem.IsTweening(actor));
        Near.Equal(new Vector3(1, 2, 3), actor.Transform.Position);
        Near.Equal(new Vector3(0, 0, 45), actor.Transform.EulerAnglesDegrees);
        Assert.Equal(new Vector3(2, 4, 0), actor.Transform.LocalScale);
        Assert.False(called);
    }

    /// <summary>
    /// Each row leaves out exactly one argument, so each is shown to be required by itself, the
    /// callback included. The check comes before any change, which the starting x of 7 makes
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Reset_with_a_missing_argument_warns_then_reports_and_changes_nothing(bool withActor, bool withRecord, bool withCallback)
    {
        var actor = stage.Graphic("Cat", new Vector3(7, 0, 0));

        TweenSystem.Reset(withActor ? actor : null, withRecord ? new GameObjectClass() : null, withCallback ? () => { } : null);

        // The comparison covers the whole log, so the order (general warning, then the operation's
        // error) and the absence of further entries are both part of the rule.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "One or more required arguments of this tween are null, please specify a value"),
                new LogEntry(LogLevel.Error, "TweenSystem.Reset failed due to invalid arguments!"),
            ],
            stage.Log.Entries);
        Near.Equal(new Vector3(7, 0, 0), actor.Transform.Position);
        Near.Equal(Vector3.One, actor.Transform.LocalScale);
    }

    [Theory]
    [InlineData("Move", "TweenSystem.Move failed due to invalid arguments!")]
    [InlineData("Rotate", "TweenSystem.Rotate failed due to invalid arguments!")]
    [InlineData("Scale", "TweenSystem.Scale failed due to invalid arguments!")]
    [InlineData("Highlight", "TweenSystem.Highlight failed due to invalid arguments!")]
    [InlineData("HighlightText", "HighlightText failed due to one of the following parameters being null: null, 1.5")]
    [InlineData("SetFaceColor", "TweenSystem.SetFaceColor failed due to invalid arguments!")]
    public void A_missing_actor_gives_the_warning_then_the_operations_error(string operation, string error)
    {
        var gone = stage.Graphic("Gone");
        // A destroyed object is still a non-null reference in C#, but the operations must treat it
        // like null. The cases below use this object in some operations and a plain null in
        // others.
        stage.World.DestroyImmediate(gone);

        switch (operation)
        {
            case "Move":
                TweenSystem.Move(gone, Vector3.One, 1, 0);
                break;
            case "Rotate":
                TweenSystem.Rotate(null, Vector3.One, TweenRotateMode.Shortest, 1, 0);
                break;
            case "Scale":
                TweenSystem.Scale(gone, Vector3.One, 1, 0);
                break;
            case "Highlight":
                TweenSystem.Highlight(null, 1.5f, 1, 0);
                break;
            case "HighlightText":
                TweenSystem.HighlightText(gone, Yellow, 1.5f, 0, 1, 0);
                break;
            default:
                TweenSystem.SetFaceColor(null, Yellow);
                break;
        }

        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "One or more required arguments of this tween are null, please specify a value"),
                new LogEntry(LogLevel.Error, error),
            ],
            stage.Log.Entries);
        // The argument check comes before a tween is created, so a refused call leaves nothing
        // running.
        Assert.Equal(0, stage.World.Tweens.ActiveCount);
    }
}
