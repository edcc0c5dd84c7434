/*
 * Checks how the triggers in a page's document become performances on its graphics and pairings
 * between words and graphics. Book makes a three-page story whose first page carries the given
 * triggers; opening the session wires them, and the tests then inspect the components or tap and
 * send prompts. A trigger is given as its type, the number of the graphic it acts on, its prompts,
 * its invokers and its parameters as JSON. Among the prompts, 0 is a click and 1 a paired click;
 * an invoker starts with 0 for a word or 1 for a graphic, followed by its number on the page.
 */
using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Story;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Tests.Performance;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Story;

// Inside this namespace the simple name would mean a namespace.
using Pageweaver.Performance;

public sealed class TriggerWiringTests
{
    /// <summary>
    /// The end values are a target, not an offset: the sun starts at x = 4 and ends at (0, 3, 0).
    /// The move lasts 0.5 seconds, so tests step 0.6 to be past its end.
    /// </summary>
    private const string MoveUp = """{"EndValues": {"x": 0, "y": 3, "z": 0}, "duration": 0.5}""";

    // Six words ("a" ... "f") in one stanza and three pictures; page 1 and 2 exist for navigation.
    private static FixtureBook Book(string[] triggers, string extraGraphic = "") => new FixtureBook(Document(
        [
            Page(
                texts: ["a b c d e f"],
                graphics: [Graphic("Cat", "box", x: -4, y: -2), Graphic("Dog", "box", x: 0, y: -2), Graphic("Sun", "box", x: 4, y: -2, extra: extraGraphic)],
                triggers: triggers),
            Page(texts: ["one"]),
            Page(texts: ["two"]),
        ],
        textStartY: 300)).Picture("box");

    /// <summary>
    /// Use this only where a performance is expected. A graphic for which nothing was built has no
    /// such component, and tests for that case ask for the component directly.
    /// </summary>
    private static PerformanceComponent Performances(ReaderSession session, string name) => session.Object(name).GetComponent<PerformanceComponent>()!;

    [Fact]
    public void A_move_on_graphic_2_under_click_and_paired_click_with_a_symmetric_word_pairs_both_ways()
    {
        using var session = new ReaderSession(Book([Trigger(9, 2, [0, 1], [Invoker(0, 5, symmetric: true)], MoveUp)]));
        var sun = session.Object("Sun");
        var word = session.Object("Text_f");

        // One trigger with two prompts gives two performances, one registered for each prompt.
        Assert.Equal(2, Performances(session, "Sun").GetPerformancesOfType<MoveActorPerformance>().Length);
        Assert.Equal([sun.GetComponent<GTinkerGraphic>()!], word.GetComponent<GTinkerText>()!.pairedGraphics);
        // The invoker is symmetric, so the pairing is also entered on the graphic; otherwise only
        // the word would know about it.
        Assert.Equal([word], sun.GetComponent<GTinkerGraphic>()!.PairedObjects);

        // The word highlight took over the pairing: a PairedClick from the sun lights the word, one from the cat does not.
        PerformanceSystem.SendPrompt(session.Object("Cat"), word, PromptType.PairedClick);
        // The cat's prompt has to come first: once the sun's prompt has started the tween, this
        // check could no longer tell whether the cat had started one.
        Assert.False(TweenSystem.IsTweening(word));
        PerformanceSystem.SendPrompt(sun, word, PromptType.PairedClick);
        Assert.True(TweenSystem.IsTweening(word));
    }

    /// <summary>
    /// The two taps take different routes to the same move: the word sends a paired click to its
    /// paired graphic, while the sun answers its own click.
    /// </summary>
    [Theory]
    [InlineData("Text_f")]
    [InlineData("Sun")]
    public void Tapping_the_paired_word_or_the_graphic_itself_moves_the_graphic(string tapped)
    {
        using var session = new ReaderSession(Book([Trigger(9, 2, [0, 1], [Invoker(0, 5, symmetric: true)], MoveUp)]));

        session.Tap(tapped);
        session.Host.StepSeconds(0.6f);

        Near.Equal(new Vector3(0, 3, 0), session.Object("Sun").Transform.Position);
    }

    [Fact]
    public void A_move_from_an_unpaired_word_does_nothing()
    {
        using var session = new ReaderSession(Book([Trigger(9, 2, [1], [Invoker(0, 5)], MoveUp)]));

        // The trigger names word 5, "f", so "a" has no pair to prompt and the sun stays at its
        // starting x of 4.
        session.Tap("Text_a");
        session.Host.StepSeconds(0.6f);

        Assert.Equal(4f, session.Object("Sun").Transform.Position.X, 3);
    }

    [Fact]
    public void A_navigation_is_registered_under_click_only_whatever_its_prompts_say()
    {
        // The document asks for a paired click from word 0. Neither the prompt nor the pairing may
        // take effect, since a navigation listens for a click on its own graphic.
        using var session = new ReaderSession(Book([Trigger(6, 0, [1], [Invoker(0, 0)], """{"pageNumber": 2}""")]));

        PerformanceSystem.SendPrompt(session.Object("Text_a"), session.Object("Cat"), PromptType.PairedClick);
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.Empty(session.Object("Text_a").GetComponent<GTinkerText>()!.pairedGraphics);

        session.Tap("Cat");
        Assert.Equal(2, LoadAssetFromJSON.pageNumber);
        // Only the page that was left is put on the history, not the page that was reached.
        Assert.Equal([0], session.Loader.m_stackPageHistory);
        Assert.Equal(["Graphic_Cat"], session.Touches);
    }

    [Fact]
    public void A_navigation_to_an_invalid_page_still_hides_the_next_arrow_when_asked()
    {
        // The book has pages 0 to 2, so 9 is out of range. Hiding the arrow must not depend on the
        // page being valid, nor on any prompt, as the list is empty.
        using var session = new ReaderSession(Book([Trigger(6, 0, [], null, """{"pageNumber": 9, "deactivateNextButton": true}""")]));

        Assert.False(session.RightArrow.ActiveSelf);
        Assert.Equal(["Error: trigger 0 pointed to invalid page number 9"], session.Log.At(LogLevel.Information).Where(m => m.StartsWith("Error: trigger", StringComparison.Ordinal)));
        // The refused navigation leaves no performance behind, so the cat never gets the
        // component.
        Assert.Null(session.Object("Cat").GetComponent<PerformanceComponent>());
    }

    [Fact]
    public void A_scale_with_reset_returns_the_graphic_to_its_assembly_scale_when_it_completes()
    {
        using var session = new ReaderSession(Book([Trigger(11, 1, [0], null, """{"EndValues": {"x": 2, "y": 2, "z": 0}, "duration": 0.5, "Reset": true}""")]));
        var dog = session.Object("Dog");
        // This is read before the tap, because it is the scale the reset has to return to.
        var assembled = dog.Transform.LocalScale;

        session.Tap(dog);
        session.Host.StepSeconds(0.25f);
        // At 0.25 of 0.5 seconds the graphic must be visibly larger; without this check, a scale
        // that never ran would pass as well. The next step brings the time to 0.65, past the end
        // and the reset.
        Assert.True(dog.Transform.LocalScale.X > assembled.X + 0.1f);
        session.Host.StepSeconds(0.4f);

        Near.Equal(assembled, dog.Transform.LocalScale);
        Assert.False(TweenSystem.IsTweening(dog));
    }

    [Fact]
    public void A_rotation_starts_from_the_angles_the_graphic_was_placed_with()
    {
        // The extra text is appended inside the graphic's JSON object, which is why it starts with
        // a comma.
        using var session = new ReaderSession(Book([Trigger(10, 2, [0], null, """{"EndValues": {"x": 0, "y": 0, "z": 90}, "duration": 0.5}""")], extraGraphic: ", \"rotZ\": 30"));
        var sun = session.Object("Sun");
        // Clearing the angles after assembly separates the two possible starts: a rotation that
        // began from the current angles would give 0, one that kept the placed angles gives 30.
        sun.Transform.LocalEulerAngles = Vector3.Zero;

        PerformanceSystem.SendPrompt(sun, sun, PromptType.Click);

        // No time is stepped after the prompt, so the angle read is the start of the rotation and
        // not a point on the way to 90.
        Assert.Equal(30f, sun.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Invoker_entries_naming_no_object_are_warned_about_and_the_others_still_apply()
    {
        // The six words are numbered 0 to 5, so -1 and 6 fall just outside either end. The third
        // invoker names graphic 0, the cat, and must survive the two bad ones before it.
        using var session = new ReaderSession(Book([Trigger(8, 1, [1], [Invoker(0, -1), Invoker(0, 6), Invoker(1, 0)], """{"duration": 0.5}""")]));

        Assert.Equal(
            ["Unable to find text object (-1) on page (0) from trigger (0)", "Unable to find text object (6) on page (0) from trigger (0)"],
            session.Log.At(LogLevel.Warning));
        // The pairing is stored on the invoker and names the graphic the trigger acts on, so
        // tapping the cat prompts the dog.
        Assert.Equal([session.Object("Dog")], session.Object("Cat").GetComponent<GTinkerGraphic>()!.PairedObjects);

        session.Tap("Cat");
        Assert.True(TweenSystem.IsTweening(session.Object("Dog")));
    }

    [Theory]
    [InlineData(5, "Unable to validate tinker graphic object (5)")]
    [InlineData(-1, "Unable to validate tinker graphic object (-1)")]
    public void A_trigger_on_a_graphic_number_outside_the_page_is_skipped(int graphic, string message)
    {
        // The second trigger is valid and shows that wiring goes on after the skipped one; a
        // single error and a single performance on the cat are expected.
        using var session = new ReaderSession(Book([Trigger(9, graphic, [0], null, MoveUp), Trigger(9, 0, [0], null, MoveUp)]));

        Assert.Equal([message], session.Errors);
        Assert.Single(Performances(session, "Cat").GetPerformancesOfType<MoveActorPerformance>());
    }

    [Fact]
    public void A_trigger_naming_paired_click_twice_pairs_once_and_other_prompts_pair_nothing()
    {
        // Only the paired click prompt creates a pairing. It comes twice in the list, and the
        // second time finds the pair already there.
        using var session = new ReaderSession(Book([Trigger(8, 2, [1, 1, 4, 0], [Invoker(0, 3)], """{"duration": 0.5}""")]));

        var sun = session.Object("Sun").GetComponent<GTinkerGraphic>()!;
        Assert.Equal([sun], session.Object("Text_d").GetComponent<GTinkerText>()!.pairedGraphics);
    }

    [Fact]
    public void A_page_of_a_thousand_identical_triggers_pairs_each_word_and_graphic_once_and_a_tap_still_moves_the_graphic()
    {
        // The word's invoker is symmetric and the cat's is not. The sun is therefore paired back
        // with the word alone, while the cat and the word both point to the sun.
        var trigger = Trigger(9, 2, [0, 1], [Invoker(0, 5, symmetric: true), Invoker(1, 0)], MoveUp);
        using var session = new ReaderSession(Book([.. Enumerable.Repeat(trigger, 1000)]));
        var sun = session.Object("Sun");
        var word = session.Object("Text_f");

        // Every trigger is wired, but each pair stands once, so a tap prompts the sun once rather than once per trigger.
        Assert.Equal(2000, Performances(session, "Sun").GetPerformancesOfType<MoveActorPerformance>().Length);
        Assert.Equal([sun.GetComponent<GTinkerGraphic>()!], word.GetComponent<GTinkerText>()!.pairedGraphics);
        Assert.Equal([word], sun.GetComponent<GTinkerGraphic>()!.PairedObjects);
        Assert.Equal([sun], session.Object("Cat").GetComponent<GTinkerGraphic>()!.PairedObjects);

        session.Tap(word);
        session.Host.StepSeconds(0.6f);

        Near.Equal(new Vector3(0, 3, 0), sun.Transform.Position);
    }

    /// <summary>
    /// In the first row the triggers name 2, 0, 2, 1, 0: Sun and Cat are added, the second 2
    /// changes nothing, Dog is added, and the last 0 changes nothing. Repeats neither add an entry
    /// nor move an existing one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 2, 1, 0 }, new[] { "Sun", "Cat", "Dog" })]
    [InlineData(new[] { 1, 1, 1 }, new[] { "Dog" })]
    [InlineData(new[] { 0, 1, 2 }, new[] { "Cat", "Dog", "Sun" })]
    public void A_word_s_paired_graphics_stand_once_each_in_the_order_the_triggers_first_pair_them(int[] graphics, string[] expected)
    {
        using var session = new ReaderSession(Book([.. graphics.Select(g => Trigger(9, g, [1], [Invoker(0, 3)], MoveUp))]));

        Assert.Equal(expected, session.Object("Text_d").GetComponent<GTinkerText>()!.pairedGraphics.Select(g => g.SceneObject.Name));
    }

    [Fact]
    public void Distinct_triggers_of_one_word_on_two_graphics_both_perform_on_a_tap()
    {
        // The third trigger repeats the first, with one for another graphic in between, so the
        // repeat must not disturb the pairing or the performance of either graphic.
        using var session = new ReaderSession(Book(
        [
            Trigger(9, 0, [1], [Invoker(0, 3)], MoveUp),
            Trigger(11, 2, [1], [Invoker(0, 3)], """{"EndValues": {"x": 2, "y": 2, "z": 0}, "duration": 0.5}"""),
            Trigger(9, 0, [1], [Invoker(0, 3)], MoveUp),
        ]));

        session.Tap("Text_d");
        session.Host.StepSeconds(0.6f);

        Near.Equal(new Vector3(0, 3, 0), session.Object("Cat").Transform.Position);
        Near.Equal(new Vector3(2, 2, 0), session.Object("Sun").Transform.LocalScale);
    }

    [Fact]
    public void Triggers_without_prompts_or_parameters_and_animations_without_an_animator_build_nothing_silently()
    {
        // In turn these have no prompts, empty parameters, an animation for a graphic without an
        // animator, and a type that builds nothing here even with a prompt and parameters.
        using var session = new ReaderSession(Book(
        [
            Trigger(9, 0, [], null, MoveUp),
            Trigger(9, 1, [0], null, ""),
            Trigger(7, 2, [0], null, """{"AnimationName": "wave"}"""),
            Trigger(1, 2, [0], null, MoveUp),
        ]));

        Assert.Empty(session.Errors);
        Assert.Empty(session.Log.At(LogLevel.Warning));
        // The component is added only when there is a performance to hold, so its absence shows
        // that nothing was built.
        Assert.All(new[] { "Cat", "Dog", "Sun" }, name => Assert.Null(session.Object(name).GetComponent<PerformanceComponent>()));
    }

    [Fact]
    public void A_trigger_whose_Params_is_null_builds_nothing_like_an_empty_one_and_later_triggers_still_build()
    {
        // The first two entries are written out as JSON to hold a literal null. They cover a move
        // and a navigation, and the third shows that a null does not end the wiring of the page.
        using var session = new ReaderSession(Book(
        [
            """{"type": 9, "sceneObjectId": 0, "prompts": [0], "invokers": [], "Params": null}""",
            """{"type": 6, "sceneObjectId": 1, "prompts": [0], "invokers": [], "Params": null}""",
            Trigger(9, 2, [0], null, MoveUp),
        ]));

        Assert.Empty(session.Errors);
        Assert.Null(session.Object("Cat").GetComponent<PerformanceComponent>());
        Assert.Null(session.Object("Dog").GetComponent<PerformanceComponent>());
        Assert.True(Performances(session, "Sun").HasPerformanceOfType<MoveActorPerformance>());
    }

    /// <summary>
    /// The invoker is the object whose prompt a performance will accept: the graphic itself for a
    /// click, its partner for a paired click or auto play. A prompt with no such rule, shown here
    /// by Collision, gives null.
    /// </summary>
    [Fact]
    public void Get_invoker_answers_the_actor_for_click_the_pair_for_paired_click_and_auto_play_and_none_otherwise()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var paired = new SceneObject("Paired");

        Assert.Same(actor, LoadAssetFromJSON.GetInvoker(PromptType.Click, actor, paired));
        Assert.Same(paired, LoadAssetFromJSON.GetInvoker(PromptType.PairedClick, actor, paired));
        Assert.Same(paired, LoadAssetFromJSON.GetInvoker(PromptType.AutoPlay, actor, paired));
        Assert.Null(LoadAssetFromJSON.GetInvoker(PromptType.Collision, actor, paired));
    }
}
