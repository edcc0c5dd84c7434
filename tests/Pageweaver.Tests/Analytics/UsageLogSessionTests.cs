/*
 * Runs whole reading sessions through the scenes and checks the JSON usage log they leave on disk.
 * The first test rebuilds the expected document from the recorded analytics events and the
 * session's own timings, then compares it with the file as text. The second goes from the shelf
 * into a book and home again, and checks only the entries that matter, since the book comes from a
 * sample library. Both rely on a visit being logged when its page or scene is left, not when it is
 * entered.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Json;
using Pageweaver.Scenes;
using Pageweaver.Story;
using Pageweaver.Tests.Shelf;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Analytics;

public sealed class UsageLogSessionTests
{
    /// <summary>
    /// Takes the local time text from the event's fifth parameter and the UTC time from its
    /// context, so the expected entry agrees with what the analytics client received.
    /// </summary>
    private static JsonObject Touch(AnalyticsEvent touch, string label) =>
        new() { ["time"] = touch.Parameters[4].StringValue, ["label"] = label, ["timeUtc"] = Utc(touch.Context.TimeUtc!.Value) };

    private static string Utc(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    [Fact]
    public void A_reading_session_leaves_its_touches_and_page_visits_in_the_usage_log()
    {
        // The log's local times are formatted text, so the culture is pinned to keep the result
        // independent of the machine's settings.
        using var culture = new CultureScope("en-US");
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["the cat"]), Page(texts: ["a dog"])], id: 12)));
        var openedAt = session.World.Clock.LocalNow;
        var opened = AnalyticsHelper.FormatTime(openedAt);

        session.Tap("Text_cat");
        // Turning the page adds a touch of its own, Button_Page_Right_Arrow, to page 0 and ends
        // that page's visit. The touches are thus cat, arrow, dog.
        session.Loader.LoadNextPage();
        session.Tap("Text_dog");

        var touches = session.Analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").ToList();
        var visit = session.Analytics.Events.Single(e => e.Name == "IN_APP_SECTION");
        var spent = session.Sections[0].Spent.ToString("R", CultureInfo.InvariantCulture);

        // The visit's UTC entry time is its end less the seconds spent: the moment the book opened.
        var enteredUtc = visit.Context.TimeUtc!.Value.AddSeconds(-session.Sections[0].Spent);
        Assert.Equal(openedAt.ToUniversalTime(), enteredUtc);
        // Entries nest by book id, then page, then kind. Page 1 has no IN_APP_SECTION because its
        // visit is still open when the file is read.
        var expected = new JsonObject
        {
            ["tabletID"] = new JsonObject
            {
                ["12"] = new JsonObject
                {
                    ["0"] = new JsonObject
                    {
                        ["IN_APP_TOUCH"] = new JsonArray(Touch(touches[0], "Text_cat"), Touch(touches[1], "Button_Page_Right_Arrow")),
                        ["IN_APP_SECTION"] = new JsonArray(new JsonObject { ["inTime"] = opened, ["timeSpent"] = spent, ["inTimeUtc"] = Utc(enteredUtc) }),
                    },
                    ["1"] = new JsonObject { ["IN_APP_TOUCH"] = new JsonArray(Touch(touches[2], "Text_dog")) },
                },
            },
        };

        // The comparison is of compact text, so the order of properties counts as well as their
        // values.
        Assert.Equal(JsonTree.WriteCompact(expected), File.ReadAllText(Path.Combine(session.World.Paths.DataFolder, "JSONData.json")));
    }

    [Fact]
    public void From_the_shelf_into_a_book_and_home_the_log_keeps_the_shelf_visit_and_the_book_touches()
    {
        using var shelf = new ShelfSession(ShelfSession.SampleLibrary);
        // Two seconds on the shelf set the visit's length. The check below allows up to 2.1,
        // leaving room for the frames around the tap.
        shelf.Host.StepSeconds(2f);
        shelf.TapCover(2);
        Assert.True(shelf.Host.StepUntil(() => shelf.World.Scenes.ActiveSceneName == BookScene.Name, maxFrames: 600));
        shelf.Step();
        // The word is taken from the open page, so the test doesn't depend on the sample book's
        // text.
        var word = shelf.World.FindObjectsOfType<GTinkerText>()[0].SceneObject;
        shelf.Tap(word);
        shelf.Tap(shelf.World.Find(BookScene.HomeButtonName)!);
        shelf.Step();

        Assert.Equal(ShelfScene.Name, shelf.World.Scenes.ActiveSceneName);
        var log = JsonNode.Parse(File.ReadAllText(Path.Combine(shelf.DataFolder, "JSONData.json")))!["tabletID"]!;
        // Time on the shelf is logged under book 0 with shelf in place of a page number, apart
        // from the book's own entries.
        var visit = Assert.Single(log["0"]!["shelf"]!["IN_APP_SECTION"]!.AsArray());
        Assert.InRange(double.Parse(visit!["timeSpent"]!.GetValue<string>(), CultureInfo.InvariantCulture), 2.0, 2.1);
        var book = LoadAssetFromJSON.storyBookJson!.id.ToString(CultureInfo.InvariantCulture);
        var touches = log[book]!["0"]!["IN_APP_TOUCH"]!.AsArray().Select(t => t!["label"]!.GetValue<string>()).ToList();

        // The word, then home; the page's visit ends with the book scene.
        Assert.Equal(word.Name, touches[0]);
        Assert.Equal("Button_Home", touches[^1]);
        Assert.Single(log[book]!["0"]!["IN_APP_SECTION"]!.AsArray());
        Assert.DoesNotContain(shelf.Log.Entries, e => e.Message.Contains("usage log", StringComparison.Ordinal));
    }
}
