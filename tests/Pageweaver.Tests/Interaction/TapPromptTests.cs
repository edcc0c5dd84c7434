/*
 * Checks which performances a tap sets off: the tapped object's Click, then a PairedClick on each
 * object paired with it. Register attaches journal-writing performances to objects through
 * PerformanceSystem, and the tests compare the finished journal, so both the set of performances
 * and their order count.
 */
using Pageweaver.Interaction;
using Pageweaver.Platform.Scene;
using Pageweaver.Tests.Performance;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Interaction;

// Inside this namespace the simple name would mean a namespace.
using Pageweaver.Performance;

public sealed class TapPromptTests
{
    /// <summary>
    /// Shared by all performances of a test, which is what makes their order relative to each other
    /// visible.
    /// </summary>
    private readonly List<string> journal = [];

    private static FixtureBook Book() => new FixtureBook(Document(
        [Page(texts: ["the cat"], graphics: [Graphic("Cat", "box", x: -3, y: -2), Graphic("Ball", "box", x: 3, y: -2)])], textStartY: 300)).Picture("box");

    // The performance answers only to its one invoker, so a prompt from anyone else leaves no line in the journal.
    private void Register(SceneObject actor, PromptType prompt, string name, SceneObject invoker)
    {
        var performance = actor.World.CreateDataObject<JournalPerformance>()!;
        performance.Name = name;
        performance.Journal = journal;
        performance.Init(null, true);
        // A refused registration would look just like a prompt that never came, so it has to fail
        // here.
        Assert.True(PerformanceSystem.AddPerformance(actor, performance, prompt, invoker));
    }

    [Fact]
    public void A_graphic_tap_performs_its_click_and_prompts_each_paired_object_once_without_passing_it_on()
    {
        using var session = new ReaderSession(Book());
        var cat = session.Object("Cat");
        var ball = session.Object("Ball");
        var word = session.Object("Text_cat");
        Register(cat, PromptType.Click, "catClick", cat);
        Register(ball, PromptType.PairedClick, "ballPaired", cat);
        Register(word, PromptType.PairedClick, "wordPaired", cat);
        Register(word, PromptType.Click, "wordClick", word);
        // Together with the ball's pairing back to the cat below, this would write "catPaired" if
        // the ball passed its prompt on. Likewise "wordClick" would appear if the word took the
        // prompt as a tap of its own.
        Register(cat, PromptType.PairedClick, "catPaired", ball);
        var graphic = cat.GetComponent<GTinkerGraphic>()!;
        graphic.AddPairedObject(ball);
        graphic.AddPairedObject(word);
        ball.GetComponent<GTinkerGraphic>()!.AddPairedObject(cat);

        session.Tap(cat);

        Assert.Equal(["catClick.Perform(Cat, none)", "ballPaired.Perform(Ball, none)", "wordPaired.Perform(Text_cat, none)"], journal);
        Assert.Equal("Graphic_Cat", session.Touches[^1]);
    }

    [Fact]
    public void A_word_tap_performs_its_click_and_prompts_its_paired_graphics()
    {
        using var session = new ReaderSession(Book());
        var word = session.Object("Text_cat");
        var ball = session.Object("Ball");
        Register(word, PromptType.Click, "wordClick", word);
        Register(ball, PromptType.PairedClick, "ballPaired", word);
        // The cat is ready to answer the word but is not added to its pairedGraphics, so its
        // absence from the journal shows that registration alone brings no prompt.
        Register(session.Object("Cat"), PromptType.PairedClick, "catPaired", word);
        word.GetComponent<GTinkerText>()!.pairedGraphics.Add(ball.GetComponent<GTinkerGraphic>()!);

        session.Tap(word);

        Assert.Equal(["wordClick.Perform(Text_cat, none)", "ballPaired.Perform(Ball, none)"], journal);
    }
}
