using Pageweaver.Narration;
using Pageweaver.Platform.Rendering;
using static Pageweaver.Tests.Narration.NarrationBook;

namespace Pageweaver.Tests.Narration;

public sealed class NarrationPauseTests
{
    [Fact]
    public void After_a_pause_and_a_resume_every_word_still_lights_up_at_its_moment_in_the_clip()
    {
        using var session = Open();
        var clip = PageSource(session);
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        session.Step(3);
        var cat = session.Object("Text_cat");
        float scaleAtPause = cat.Transform.LocalScale.X;

        session.Tap(NarrationControls.PauseButtonName);
        float heldAt = clip.Time;
        var catScale = cat.Transform.LocalScale.X;
        session.Host.StepSeconds(3f);

        Assert.True(Timeline(session).IsPaused);
        Assert.True(clip.IsPaused);
        Assert.False(clip.IsPlaying);
        Assert.Equal(heldAt, clip.Time);
        Assert.InRange(catScale, scaleAtPause, scaleAtPause + 0.1f);
        Assert.Equal(catScale, cat.Transform.LocalScale.X);
        Assert.False(Lit(session, "Text_sat"));

        session.Tap(NarrationControls.PauseButtonName);
        Assert.True(clip.IsPlaying);
        Assert.InRange(clip.Time, heldAt, heldAt + (2 * Frame) + 0.001f);
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_sat"), 120));

        Assert.InRange(clip.Time, 1.5f - 0.001f, 1.5f + Frame + 0.001f);
    }

    [Fact]
    public void Every_words_highlight_starts_at_its_clip_moment_when_the_pause_comes_before_it()
    {
        using var session = Open();
        var clip = PageSource(session);
        var timeline = Timeline(session);
        session.Host.StepSeconds(0.2f);
        Assert.True(timeline.Pause());
        session.Host.StepSeconds(2.5f);
        Assert.True(timeline.Resume());

        foreach (var (word, start) in new[] { ("Text_cat", 0.9f), ("Text_sat", 1.5f) })
        {
            Assert.True(session.Host.StepUntil(() => Lit(session, word), 240));
            Assert.InRange(clip.Time, start - 0.001f, start + Frame + 0.001f);
        }
    }

    [Fact]
    public void The_pause_button_shows_resume_while_paused_and_is_shown_idle_when_nothing_narrates()
    {
        using var session = Open();
        var image = session.Object(NarrationControls.PauseButtonName).GetComponent<Image>()!;
        Assert.Equal(NarrationControls.PauseSprite, image.Sprite!.Name);
        Assert.Equal(Color.White, image.Color);

        session.Tap(NarrationControls.PauseButtonName);
        Assert.Equal(NarrationControls.ResumeSprite, image.Sprite!.Name);
        session.Tap(NarrationControls.PauseButtonName);
        Assert.Equal(NarrationControls.PauseSprite, image.Sprite!.Name);
        session.Host.StepSeconds(3f);

        Assert.True(image.Color.A < 1f);
        session.Tap(NarrationControls.PauseButtonName);
        Assert.False(Timeline(session).IsPaused);
        Assert.DoesNotContain("Narration_Pause", session.Touches.Skip(2));
    }

    [Theory]
    [InlineData("page turn")]
    [InlineData("word tap")]
    public void A_page_turn_or_a_word_tap_while_paused_ends_the_pause(string what)
    {
        using var session = Open();
        session.Host.StepSeconds(0.7f);
        session.Tap(NarrationControls.PauseButtonName);
        Assert.True(Timeline(session).IsPaused);

        if (what == "page turn")
        {
            session.Tap(session.RightArrow);
        }
        else
        {
            session.Tap("Text_sat");
        }

        Assert.False(Timeline(session).IsPaused);
        Assert.False(PageSource(session).IsPaused);
        Assert.All(session.Loader.tinkerTextObjects, word => Assert.False(
            session.World.DelayedCalls.IsPaused(word.GetComponent<Pageweaver.Interaction.GTinkerText>()!, "AutoPlay")));
        // After the turn only the new page's "cat" and "sat" wait ("the" lit at once).
        Assert.Equal(what == "page turn" ? 2 : 0, session.World.DelayedCalls.PendingCount);
        Assert.Equal(NarrationControls.PauseSprite, session.Object(NarrationControls.PauseButtonName).GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void The_page_after_a_turn_made_while_paused_narrates_itself_as_usual()
    {
        using var session = Open();
        session.Host.StepSeconds(0.7f);
        session.Tap(NarrationControls.PauseButtonName);

        session.Tap(session.RightArrow);
        Assert.Equal(1, Pageweaver.Story.LoadAssetFromJSON.pageNumber);
        var clip = PageSource(session);

        Assert.True(clip.IsPlaying);
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        Assert.InRange(clip.Time, 0.9f - 0.001f, 0.9f + Frame + 0.001f);
    }

    [Fact]
    public void Reading_the_book_again_while_paused_starts_it_unpaused()
    {
        using var session = Open(pages: 1);
        session.Host.StepSeconds(0.7f);
        session.Tap(NarrationControls.PauseButtonName);

        // What the end page's read-again does.
        session.Loader.EmptyPage();
        session.Loader.LoadStoryData();
        session.Step();

        Assert.False(Timeline(session).IsPaused);
        Assert.True(PageSource(session).IsPlaying);
        Assert.InRange(PageSource(session).Time, 0.3f - 0.001f, 0.3f + 0.001f);
    }

    [Fact]
    public void Going_home_while_paused_leaves_nothing_of_the_narration_behind()
    {
        using var session = Open();
        session.Host.StepSeconds(0.7f);
        session.Tap(NarrationControls.PauseButtonName);

        session.Tap(Pageweaver.Scenes.BookScene.HomeButtonName);
        session.Step();

        Assert.Equal(ReaderSession.ShelfScene, session.World.Scenes.ActiveSceneName);
        Assert.Equal(0, session.World.DelayedCalls.PendingCount);
        Assert.Equal(0, session.World.Tweens.ActiveCount);
        Assert.Empty(session.World.FindObjectsOfType<NarrationTimeline>());
    }
}
