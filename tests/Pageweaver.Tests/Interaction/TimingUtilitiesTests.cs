/*
 * Covers the small helpers that work over time or on plain data: delayed and repeated calls,
 * removal from an array, frame animation, clip speed and fades. Time moves only when a test steps
 * the HeadlessHost, so each expected value follows from the seconds stepped so far. The host and
 * the static reader state are set up and cleared around each test.
 */
using Pageweaver.Interaction;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;

namespace Pageweaver.Tests.Interaction;

public sealed class TimingUtilitiesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The host field is initialised before this body runs, so the reset happens with a host
    /// already in place. xUnit builds a new instance for each test, which gives each its own host.
    /// </summary>
    public TimingUtilitiesTests() => ReaderState.ResetAll();

    /// <summary>
    /// The host goes first and the static state after it, so whatever shutting down leaves behind
    /// is cleared as well.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        ReaderState.ResetAll();
    }

    /// <summary>Counts its calls; callable by name.</summary>
    private sealed class Counter : Component
    {
        public int Calls;

        [Invokable]
        public void Tick() => Calls++;
    }

    [Fact]
    public void Cancel_invoke_cancels_every_pending_call_of_the_operation()
    {
        var counter = new SceneObject("Word").AddComponent<Counter>();
        counter.Invoke(counter.Tick, 0.5f);
        counter.Invoke(counter.Tick, 1f);

        counter.CancelInvoke(counter.Tick);
        // Two seconds pass both due times, 0.5 and 1, so a call that survived the cancel would be
        // counted.
        host.StepSeconds(2f);

        Assert.Equal(0, counter.Calls);
    }

    [Fact]
    public void Invoke_and_invoke_repeating_run_the_operation_of_that_name_after_their_delays()
    {
        var counter = new SceneObject("Word").AddComponent<Counter>();
        counter.Invoke(counter.Tick, 0.5f);
        host.Step();
        Assert.Equal(0, counter.Calls);
        host.StepSeconds(0.5f);
        Assert.Equal(1, counter.Calls);

        counter.InvokeRepeating(counter.Tick, 0.25f, 0.5f);
        // The repeating calls fall due at 0.25, 0.75 and 1.25 seconds, three within 1.3, which
        // with the earlier single call makes 4.
        host.StepSeconds(1.3f);
        Assert.Equal(4, counter.Calls);
    }

    [Theory]
    [InlineData(0, new[] { "b", "c" })]
    [InlineData(1, new[] { "a", "c" })]
    [InlineData(2, new[] { "a", "b" })]
    public void Remove_at_gives_a_new_array_without_the_element(int index, string[] expected)
    {
        string[] source = ["a", "b", "c"];

        Assert.Equal(expected, source.RemoveAt(index));
        Assert.Equal(["a", "b", "c"], source);
    }

    /// <summary>
    /// The two rows lie just outside the valid range of 0 to 2: 3 equals the length, and -1 is
    /// below the first index.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Remove_at_outside_the_array_throws(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1, 2, 3 }.RemoveAt(index));

    /// <summary>
    /// Looking after each half second gives frames 0, 1 and 2. At the fourth look a single run
    /// stays on its last frame, while a looping one has gone back to 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 2 })]
    [InlineData(true, new[] { 0, 1, 2, 0 })]
    public void A_frame_animation_shows_a_frame_every_half_second(bool looping, int[] framesAt)
    {
        PngToAnim.sprites = [Sprite("f0"), Sprite("f1"), Sprite("f2")];
        var graphic = new SceneObject("Frames");
        var renderer = graphic.AddComponent<SpriteRenderer>();
        var animation = graphic.AddComponent<PngToAnim>();
        host.Step();

        animation.PlayAnimation(1, 0.5f, looping);
        var shown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            host.StepSeconds(0.5f);
            shown.Add(Array.IndexOf(PngToAnim.sprites, renderer.Sprite));
        }

        Assert.Equal(framesAt, shown);
    }

    [Fact]
    public void Playing_a_frame_animation_again_restarts_it_and_the_old_run_shows_nothing_more()
    {
        PngToAnim.sprites = [Sprite("f0"), Sprite("f1"), Sprite("f2")];
        var graphic = new SceneObject("Frames");
        var renderer = graphic.AddComponent<SpriteRenderer>();
        var animation = graphic.AddComponent<PngToAnim>();
        host.Step();
        animation.PlayAnimation(1, 0.5f, false);
        // By 1.1 seconds f0 has come at 0.5 and f1 at 1.0, so the old run would show f2 at 1.5,
        // which is 0.4 seconds into the new one.
        host.StepSeconds(1.1f);

        animation.PlayAnimation(1, 1f, false);
        // Still f1 after 0.9 seconds: the old run no longer advances, and the new run shows its
        // first frame only after a full interval of 1 second.
        host.StepSeconds(0.9f);
        Assert.Same(PngToAnim.sprites[1], renderer.Sprite);
        host.StepSeconds(0.2f);
        Assert.Same(PngToAnim.sprites[0], renderer.Sprite);
    }

    [Fact]
    public void Clip_play_sets_the_speed_that_fits_the_play_time_and_refuses_none()
    {
        var word = new SceneObject("Text_cat");
        var animator = word.AddComponent<Animator>();
        word.AddComponent<AudioSource>();

        // A play time of 2 seconds halves the speed to 0.5. The two refused calls below leave that
        // speed alone and log one warning each, in the order they were made.
        AnimateSystem.ClipPlay(word, "tapme", 2f);
        Assert.Equal(0.5f, animator.Speed);
        Assert.True(animator.IsTriggerSet("tapme"));

        AnimateSystem.ClipPlay(word, "tapme", 0f);
        AnimateSystem.ClipPlay(null, "tapme", 1f);
        Assert.Equal(0.5f, animator.Speed);
        Assert.Equal(
            ["ClipPlay needs a play time above 0 seconds, not 0.", "One or more required arguments in this method is null. Please provide a value."],
            host.LogSink.At(LogLevel.Warning));
    }

    [Fact]
    public void Fading_out_stops_a_world_graphic_being_pickable_but_leaves_a_canvas_objects_collider()
    {
        var graphic = new SceneObject("Cat");
        graphic.AddComponent<SpriteRenderer>();
        var collider = graphic.AddComponent<BoxCollider2D>();
        var canvasObject = new SceneObject("Label", null, ui: true);
        var canvasCollider = canvasObject.AddComponent<BoxCollider2D>();

        BookSystem.FadeOut(graphic, 0.5f);
        BookSystem.FadeOut(canvasObject, 0.5f);
        // Slightly longer than the fade of 0.5 seconds, so both fades have ended before the
        // colliders and the alpha are read.
        host.StepSeconds(0.6f);

        Assert.False(collider.Enabled);
        Assert.True(canvasCollider.Enabled);
        Assert.Equal(0f, graphic.GetComponent<SpriteRenderer>()!.SharedMaterial.Color.A, 3);

        BookSystem.FadeIn(graphic, 0.5f);
        host.StepSeconds(0.6f);
        Assert.True(collider.Enabled);
        Assert.Equal(1f, graphic.GetComponent<SpriteRenderer>()!.SharedMaterial.Color.A, 3);
    }

    /// <summary>
    /// Each call makes a separate sprite on a one-pixel texture of four bytes, so frames can be
    /// told apart by the object itself and not by their picture.
    /// </summary>
    private static Sprite Sprite(string name) => new(name, new Texture(name, 1, 1, new byte[4]));
}
