/*
 * Plays frame animations on a sprite renderer in a headless host and checks which frame is shown
 * after a known number of fixed steps. Walk makes an animation whose sprites are numbered from 1,
 * and Cat puts a renderer and an animator on one object and hands the animator its list. The
 * renderer's sprite name is the evidence throughout, so the expected frames follow from steps
 * times step length divided by seconds per frame.
 */
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Platform.Tests.Animation;

public class SpriteFrameAnimatorTests
{
    /// <summary>
    /// Four pixels in a row at four bytes each make the 16 bytes. Walk takes one pixel per frame,
    /// so its frames stay inside the sheet up to a count of four.
    /// </summary>
    private static readonly Texture Sheet = new("sheet", 4, 1, new byte[16]);

    private static SpriteFrameAnimation Walk(string name, int frames, float secondsPerFrame) =>
        new(name, Enumerable.Range(1, frames).Select(i => new Sprite($"{name}-{i}", Sheet, new Rect(i - 1, 0, 1, 1), new(0.5f, 0.5f), 100f)).ToList<Sprite?>(), secondsPerFrame);

    /// <summary>
    /// Needs at least one argument, since the first entry names the start animation. That entry may
    /// be null, and then there is no start name.
    /// </summary>
    private static (SpriteFrameAnimator Animator, SpriteRenderer Renderer) Cat(params SpriteFrameAnimation?[] animations)
    {
        var obj = new SceneObject("cat");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<SpriteFrameAnimator>();
        animator.Initialize(animations, playOnStart: false, startAnimation: animations[0]?.Name);
        return (animator, renderer);
    }

    [Fact]
    public void An_animation_shows_its_frames_at_the_stepped_times_and_stops_on_its_last_frame()
    {
        using var host = new HeadlessHost(fixedDelta: 0.05f);
        var (animator, renderer) = Cat(Walk("walk", 3, 0.1f));
        host.Step();

        animator.Play("walk");
        // The first name is taken right after Play, before any step, so entry n belongs to time n
        // × 0.05 s. Each frame lasts 0.1 s and fills two entries; from 0.3 s on the last frame
        // stays.
        var shown = new List<string?> { renderer.Sprite?.Name };
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            shown.Add(renderer.Sprite?.Name);
        }

        Assert.Equal(["walk-1", "walk-1", "walk-2", "walk-2", "walk-3", "walk-3", "walk-3", "walk-3", "walk-3"], shown);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void A_looped_animation_starts_over()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var (animator, renderer) = Cat(Walk("walk", 2, 0.1f));
        host.Step();

        animator.Play("walk", loop: true);
        // Five steps are five frame lengths; with two frames, 5 mod 2 = 1, which is the second
        // frame in the third round.
        host.Step(5);

        Assert.Equal("walk-2", renderer.Sprite!.Name);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void Restart_shows_the_first_frame_and_stop_keeps_the_frame_shown()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var (animator, renderer) = Cat(Walk("walk", 4, 0.1f));
        host.Step();
        animator.Play("walk");
        host.Step(2);
        Assert.Equal("walk-3", renderer.Sprite!.Name);

        // Restart must change the renderer at once, without waiting for a step.
        animator.Restart();
        Assert.Equal("walk-1", renderer.Sprite!.Name);
        host.Step();
        animator.Stop();
        // Three more steps would have moved a playing animation past the second frame, so an
        // unchanged sprite shows that Stop froze it.
        host.Step(3);

        Assert.Equal("walk-2", renderer.Sprite!.Name);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Play_on_start_loops_the_start_animation_and_a_disabled_animator_holds_its_frame()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var obj = new SceneObject("bird");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<SpriteFrameAnimator>();
        animator.Initialize([Walk("walk", 2, 0.1f), Walk("fly", 3, 0.1f)], playOnStart: true, startAnimation: "fly");

        host.Step();
        Assert.Equal("fly-1", renderer.Sprite!.Name);
        animator.Enabled = false;
        // The time spent disabled must not be made up later. The four steps after enabling give 4
        // mod 3 = 1, so fly-2; had these five counted too, 9 mod 3 = 0 would show fly-1.
        host.Step(5);
        Assert.Equal("fly-1", renderer.Sprite!.Name);
        animator.Enabled = true;
        host.Step(4);

        Assert.Equal("fly-2", renderer.Sprite!.Name);
        Assert.True(animator.IsLooping);
    }

    [Fact]
    public void A_missing_animation_is_a_warning_and_a_missing_entry_stays_empty()
    {
        using var host = new HeadlessHost();
        var (animator, renderer) = Cat(null, Walk("walk", 2, 0.1f));

        Assert.False(animator.Play("run"));
        // The first entry is empty, so there is nothing to play. This returns false without a
        // warning, as the log below holds only the one for "run".
        Assert.False(animator.PlayFirst(loop: true));
        Assert.True(animator.Play("walk"));

        // The empty entry keeps its place in the list, so the positions of the others do not
        // shift.
        Assert.Equal(2, animator.Animations.Count);
        Assert.Null(animator.Animations[0]);
        Assert.Equal("walk-1", renderer.Sprite!.Name);
        Assert.Equal(["The sprite animator of cat has no animation \"run\"."], host.LogSink.At(LogLevel.Warning));
    }
}
