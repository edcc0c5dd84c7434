/*
 * Drives the shelf's language toggle, level button and cover button without a screen, and reads
 * the outcome from their images, animators, audio sources and the log. The helper methods at the
 * end build each control from scene objects and set the references that an authored scene would
 * hold, using the app's own animations and sounds. Tests then click or call the control and, where
 * a pose or picture must have moved, step the host so that the animator can apply it.
 */
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Shelf;

public sealed class ShelfControlsTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances from sharing a folder, which matters because Dispose
    /// deletes it with all its contents.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "pageweaver-controls-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public ShelfControlsTests()
    {
        // The folder is made before the host that is given its path. Only the third path leads to
        // the app's real resources, from which the helpers load sprites, animators and sounds.
        Directory.CreateDirectory(dataFolder);
        host = new HeadlessHost(paths: new EnginePaths(dataFolder, dataFolder, ShelfSession.AppResourcesFolder));
    }

    private World World => host.World;

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder when the folder is deleted.
        host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void A_toggle_tap_asks_for_the_other_language_every_handler_in_order_and_changes_nothing_itself()
    {
        var toggle = Toggle();
        var heard = new List<string>();
        toggle.OnToggle += language => heard.Add("first " + language);
        toggle.OnToggle += language => heard.Add("second " + language);

        // Both taps ask for Swahili, because a tap only raises the event and leaves
        // m_currentLanguage as it is. The language changes when a handler answers with ToggleTo;
        // without that, a second tap repeats the same request.
        toggle.m_toggleButton!.Click();
        toggle.m_toggleButton.Click();

        Assert.Equal(["first Swahili", "second Swahili", "first Swahili", "second Swahili"], heard);
        Assert.Equal(ReaderLanguage.English, toggle.m_currentLanguage);
        Assert.False(toggle.m_audioSource!.IsPlaying);
        // No animator state has been started, neither by building the toggle nor by the taps.
        Assert.Null(toggle.m_toggleAnimator!.CurrentStateName);
    }

    [Fact]
    public void After_ToggleTo_a_tap_asks_for_the_language_the_toggle_does_not_show()
    {
        var toggle = Toggle();
        var heard = new List<ReaderLanguage>();
        toggle.OnToggle += heard.Add;

        // The toggle now shows Swahili, so the next tap must ask for English.
        toggle.ToggleTo(ReaderLanguage.Swahili, animate: false, playAudio: false);
        toggle.m_toggleButton!.Click();

        Assert.Equal([ReaderLanguage.English], heard);
    }

    [Fact]
    public void ToggleTo_without_animation_shows_the_final_pose_in_the_next_frame_and_plays_nothing()
    {
        var toggle = Toggle();
        toggle.ToggleTo(ReaderLanguage.Swahili, animate: false, playAudio: false);
        // The animator changes the picture during a frame, so the image can be checked only after
        // a step. The last frame of the slide is the Swahili pose and frame 0 the English one.
        host.Step();
        Assert.Equal(ShelfResources.ToggleFrame(ShelfResources.ToggleFrameCount - 1), ToggleImage(toggle).Sprite?.Name);

        // The toggle is built with frame 0 already in its image. Going to Swahili first makes sure
        // that the English pose seen at the end was really applied.
        toggle.ToggleTo(ReaderLanguage.English, animate: false, playAudio: false);
        host.Step();

        Assert.Equal(ReaderLanguage.English, toggle.m_currentLanguage);
        Assert.Equal(ShelfResources.ToggleEnglishState, toggle.m_toggleAnimator!.CurrentStateName);
        // A normalized time of 1 is the end of the state, so the slide was skipped and not merely
        // begun.
        Assert.True(toggle.m_toggleAnimator.NormalizedTime >= 1f);
        Assert.Equal(ShelfResources.ToggleFrame(0), ToggleImage(toggle).Sprite?.Name);
        Assert.False(toggle.m_audioSource!.IsPlaying);
    }

    [Fact]
    public void ToggleTo_with_animation_slides_the_knob_across_and_plays_that_language_s_sound()
    {
        var toggle = Toggle();

        toggle.ToggleTo(ReaderLanguage.Swahili, animate: true, playAudio: true);
        // After one step the slide has only begun and still shows frame 0. This is what sets it
        // apart from a change without animation, which shows the last frame at this point.
        host.Step();

        Assert.Equal(ReaderLanguage.Swahili, toggle.m_currentLanguage);
        Assert.Equal(ShelfResources.ToggleSwahiliState, toggle.m_toggleAnimator!.CurrentStateName);
        Assert.Equal(ShelfResources.ToggleFrame(0), ToggleImage(toggle).Sprite?.Name);
        Assert.True(toggle.m_audioSource!.IsPlaying);
        Assert.Equal(ShelfResources.SwitchToSwahiliSound, toggle.m_audioSource.Clip?.Name);

        // Halfway through, the picture must be neither of the two end poses.
        host.StepSeconds(ShelfResources.ToggleSlideSeconds / 2);
        Assert.NotEqual(ShelfResources.ToggleFrame(0), ToggleImage(toggle).Sprite?.Name);
        Assert.NotEqual(ShelfResources.ToggleFrame(ShelfResources.ToggleFrameCount - 1), ToggleImage(toggle).Sprite?.Name);

        // One and a half slide times have now passed, and the knob must rest on the last frame
        // without starting again.
        host.StepSeconds(ShelfResources.ToggleSlideSeconds);
        Assert.Equal(ShelfResources.ToggleFrame(ShelfResources.ToggleFrameCount - 1), ToggleImage(toggle).Sprite?.Name);
    }

    [Fact]
    public void ToggleTo_English_with_sound_plays_the_first_language_s_clip()
    {
        var toggle = Toggle();
        // This change is silent, so the clip found below can only come from the second call.
        toggle.ToggleTo(ReaderLanguage.Swahili, animate: false, playAudio: false);

        toggle.ToggleTo(ReaderLanguage.English, animate: true, playAudio: true);

        Assert.Equal(ShelfResources.SwitchToEnglishSound, toggle.m_audioSource!.Clip?.Name);
        Assert.True(toggle.m_audioSource.IsPlaying);
    }

    [Theory]
    [InlineData(ReaderLanguage.Count)]
    [InlineData((ReaderLanguage)(-1))]
    public void ToggleTo_a_language_the_toggle_does_not_have_is_refused_with_an_error(ReaderLanguage language)
    {
        var toggle = Toggle();
        // The toggle is first set to Swahili, which is not its starting language. A refused call
        // must keep that, and falling back to English would be noticed.
        toggle.ToggleTo(ReaderLanguage.Swahili, animate: false, playAudio: false);

        toggle.ToggleTo(language, animate: true, playAudio: true);

        // The error names the scene object, so the faulty toggle can be found in a scene.
        Assert.Equal(["Attempted to toggle undefined language for toggle on GameObject: LanguageToggle"], host.LogSink.At(LogLevel.Error));
        Assert.Equal(ReaderLanguage.Swahili, toggle.m_currentLanguage);
        Assert.Equal(ShelfResources.ToggleSwahiliState, toggle.m_toggleAnimator!.CurrentStateName);
        Assert.False(toggle.m_audioSource!.IsPlaying);
    }

    [Fact]
    public void With_both_languages_the_same_the_first_pose_wins()
    {
        var toggle = Toggle();
        // Both languages are now English, so both would match. The first must be taken, for the
        // animation as well as for the sound.
        toggle.m_secondLanguage = ReaderLanguage.English;

        toggle.ToggleTo(ReaderLanguage.English, animate: true, playAudio: true);

        Assert.Equal(ShelfResources.ToggleEnglishState, toggle.m_toggleAnimator!.CurrentStateName);
        Assert.Equal(ShelfResources.SwitchToEnglishSound, toggle.m_audioSource!.Clip?.Name);
    }

    [Fact]
    public void A_toggle_showing_neither_of_its_languages_raises_nothing_on_a_tap()
    {
        // The toggle still shows English from the start, and the two languages set below are
        // Swahili and Count. There is then no other language to ask for, so a tap must stay
        // without effect.
        var toggle = Toggle();
        toggle.m_firstLanguage = ReaderLanguage.Swahili;
        toggle.m_secondLanguage = ReaderLanguage.Count;
        var raised = 0;
        toggle.OnToggle += _ => raised++;

        toggle.m_toggleButton!.Click();

        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_level_button_finds_its_own_button_and_animator_and_reports_taps_with_itself()
    {
        var level = LevelButton(authoredReferences: false);
        var heard = new List<string>();
        level.OnClick += sender => heard.Add("first " + sender.BookLevel);
        level.OnClick += sender => heard.Add("second " + sender.BookLevel);

        // The references were left empty by the helper, so Initialize has to take the Button and
        // Animator from the same scene object. The handlers were added before it ran and must
        // still be called, in the order they were added.
        level.Initialize();
        level.GetComponent<Button>()!.Click();

        Assert.Same(level.GetComponent<Button>(), level.m_button);
        Assert.Same(level.GetComponent<Animator>(), level.m_animator);
        Assert.Equal(["first 2", "second 2"], heard);
    }

    [Fact]
    public void A_level_button_plays_its_selected_and_unselected_looks()
    {
        var level = LevelButton(authoredReferences: true);
        level.Initialize();

        level.Activate();
        // One second is enough for the selected look to reach its full scale of 1.1.
        host.StepSeconds(1f);
        Assert.Equal(ShelfResources.LevelSelectedState, level.m_animator!.CurrentStateName);
        Assert.Equal(1.1f, level.Transform.LocalScale.X, 3);
        Assert.Equal(Color.White, level.GetComponent<Image>()!.Color);

        level.Deactivate();
        // A single frame is enough for the unselected look, with scale 0.85 and a tint that is no
        // longer full white.
        host.Step();
        Assert.Equal(ShelfResources.LevelUnselectedState, level.m_animator.CurrentStateName);
        Assert.Equal(0.85f, level.Transform.LocalScale.X, 3);
        Assert.True(level.GetComponent<Image>()!.Color.R < 1f);
    }

    [Fact]
    public void A_cover_shows_its_picture_untinted()
    {
        var cover = Cover();
        var picture = new Sprite("cat", new Texture("cat", 4, 3, new byte[4 * 3 * 4]));
        // The image gets a dark tint first, so that the white found below must have been set by
        // SetCoverSprite. A tint left over from a cover without a picture would otherwise colour
        // the next one.
        cover.m_bookCoverImage!.Color = new Color(0.2f, 0.3f, 0.4f, 1f);

        cover.SetCoverSprite(picture);

        Assert.Same(picture, cover.m_bookCoverImage.Sprite);
        Assert.Equal(Color.White, cover.m_bookCoverImage.Color);
    }

    [Fact]
    public void Without_a_picture_a_cover_shows_a_fresh_opaque_random_colour_each_time_drawn_red_green_blue()
    {
        var cover = Cover();
        // A picture is set first, so that the null sprite below shows that the old picture was
        // taken away.
        cover.SetCoverSprite(new Sprite("cat", new Texture("cat", 4, 3, new byte[4 * 3 * 4])));
        World.Random.Reseed(42);
        // A second source with the same seed gives the same numbers as the world's random source,
        // as long as nothing else draws from that one in between.
        var expected = new RandomSource(42);

        cover.SetCoverSprite(null);
        var first = cover.m_bookCoverImage!.Color;
        Assert.Null(cover.m_bookCoverImage.Sprite);
        cover.SetCoverSprite(null);
        var second = cover.m_bookCoverImage.Color;

        // Each read of Value draws the next number, and C# evaluates arguments from left to right,
        // so the draws go to red, green and blue in that order. Alpha is fixed at 1 and uses no
        // draw.
        Assert.Equal(new Color(expected.Value, expected.Value, expected.Value, 1f), first);
        // This continues the same sequence with draws four to six, so one cover without a picture
        // uses exactly three numbers.
        Assert.Equal(new Color(expected.Value, expected.Value, expected.Value, 1f), second);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void A_cover_s_border_takes_the_colour_it_is_given()
    {
        var cover = Cover();
        var orange = new Color(1f, 0.6f, 0.1f, 1f);

        cover.SetBorderColor(orange);

        Assert.Equal(orange, cover.m_borderImage!.Color);
    }

    [Fact]
    public void A_second_launch_action_replaces_the_first_and_a_tap_plays_shows_and_runs_it_once()
    {
        var cover = Cover();
        var ran = new List<string>();
        cover.OnLaunchClick(() => ran.Add("first"));
        // The text is put together when the action runs, so it records the state at that moment:
        // the overlay must be visible and the sound playing before the action starts.
        cover.OnLaunchClick(() => ran.Add($"second, overlay shown {cover.m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf}, sound playing {cover.m_bookLoadAudioSource!.IsPlaying}"));

        cover.m_launchButton!.Click();

        Assert.Equal(["second, overlay shown True, sound playing True"], ran);
        // One handler remains on the button after two calls. If handlers piled up, one tap would
        // launch twice.
        Assert.Equal(1, cover.m_launchButton.OnClick.HandlerCount);
        // The overlay stays visible after the action has returned; the cover does not hide it
        // itself.
        Assert.True(cover.m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
    }

    /// <summary>
    /// Builds a toggle with English first and Swahili second, wired to the app's own animator and
    /// sounds. The image, button, animator and audio source share one scene object, which is why
    /// ToggleImage can find the image through the toggle.
    /// </summary>
    private ShelfLanguageToggle Toggle()
    {
        var obj = new SceneObject("LanguageToggle", null, ui: true);
        obj.AddComponent<Image>().Sprite = World.Resources.Load<Sprite>(ShelfResources.ToggleFrame(0));
        var toggle = obj.AddComponent<ShelfLanguageToggle>();
        toggle.m_toggleButton = obj.AddComponent<Button>();
        toggle.m_toggleAnimator = obj.AddComponent<Animator>();
        toggle.m_toggleAnimator.Controller = World.Resources.Load<AnimatorController>(ShelfResources.LanguageToggleController);
        toggle.m_firstLanguage = ReaderLanguage.English;
        toggle.m_firstLanguageAnimationName = ShelfResources.ToggleEnglishState;
        toggle.m_secondLanguage = ReaderLanguage.Swahili;
        toggle.m_secondLanguageAnimationName = ShelfResources.ToggleSwahiliState;
        toggle.m_audioSource = obj.AddComponent<AudioSource>();
        toggle.m_firstLanguageSwitchClip = World.Resources.Load<AudioClip>(ShelfResources.SwitchToEnglishSound);
        toggle.m_secondLanguageSwitchClip = World.Resources.Load<AudioClip>(ShelfResources.SwitchToSwahiliSound);
        // Initialize comes last, when the button and the other references are in place.
        toggle.Initialize();
        return toggle;
    }

    private static Image ToggleImage(ShelfLanguageToggle toggle) => toggle.GetComponent<Image>()!;

    /// <summary>
    /// Builds a level 2 button but leaves Initialize to the test. With authoredReferences false the
    /// Button and Animator are present on the object while the fields for them stay empty, so
    /// Initialize must find them.
    /// </summary>
    private ShelfBookLevelButton LevelButton(bool authoredReferences)
    {
        var obj = new SceneObject("LevelButton2", null, ui: true);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = World.Resources.Load<AnimatorController>(ShelfResources.LevelButtonController);
        var level = obj.AddComponent<ShelfBookLevelButton>();
        level.m_bookLevel = 2;
        level.m_activateAnimationName = ShelfResources.LevelSelectedState;
        level.m_deactivateAnimationName = ShelfResources.LevelUnselectedState;
        if (authoredReferences)
        {
            level.m_button = button;
            level.m_animator = animator;
        }

        return level;
    }

    /// <summary>
    /// Builds a cover button whose border, picture and overlay are child objects. The launch button
    /// sits on the picture's object, not on the root, so taps go through m_launchButton.
    /// </summary>
    private BookCoverButton Cover()
    {
        var obj = new SceneObject("CoverSlot0", null, ui: true);
        var cover = obj.AddComponent<BookCoverButton>();
        cover.m_bookLoadAudioSource = obj.AddComponent<AudioSource>();
        cover.m_bookLoadAudioSource.Clip = World.Resources.Load<AudioClip>(ShelfResources.OpenBookSound);
        cover.m_borderImage = new SceneObject("Border", obj, ui: true).AddComponent<Image>();
        var coverObject = new SceneObject("Cover", obj, ui: true);
        cover.m_bookCoverImage = coverObject.AddComponent<Image>();
        cover.m_launchButton = coverObject.AddComponent<Button>();
        cover.m_bookLoadingOverlayWithLoadingSpinner = new SceneObject("LoadingOverlay", obj, ui: true);
        // The overlay starts hidden, so a test can tell that the tap made it appear.
        cover.m_bookLoadingOverlayWithLoadingSpinner.SetActive(false);
        return cover;
    }
}
