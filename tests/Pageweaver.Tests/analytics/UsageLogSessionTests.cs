/*
 * Plays a short session over a two-page fixture book and compares the whole JSONData.json file
 * with a tree built in the test. Touch times and the time spent are taken from the session's own
 * records, so the test pins the nesting, order and labels of the log and not exact durations.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pageweaver.Analytics;
using Pageweaver.Platform.Json;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Analytics;

public sealed class UsageLogSessionTests
{
    private static JsonObject Touch(string time, string label) => new() { ["time"] = time, ["label"] = label };

    [Fact]
    public void A_reading_session_leaves_its_touches_and_page_visits_in_the_usage_log()
    {
        using var culture = new CultureScope("en-US");
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["the cat"]), Page(texts: ["a dog"])], id: 12)));
        // Read before the first tap, because it must equal the inTime of the first page's section.
        var opened = AnalyticsHelper.FormatTime(session.World.Clock.LocalNow);

        session.Tap("Text_cat");
        session.Loader.LoadNextPage();
        session.Tap("Text_dog");

        // Index 4 is the time of touch, which follows the tablet, app, section and label
        // parameters.
        var times = session.Analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").Select(e => e.Parameters[4].StringValue!).ToList();
        var spent = session.Sections[0].Spent.ToString("R", CultureInfo.InvariantCulture);
        // Page 0 holds three touches for one tap: an arrow touch is already logged when the book
        // opens, and LoadNextPage logs another. Page 1 has no IN_APP_SECTION entry because the
        // reader has not left it when the file is read.
        var expected = new JsonObject
        {
            ["tabletID"] = new JsonObject
            {
                ["12"] = new JsonObject
                {
                    ["0"] = new JsonObject
                    {
                        ["IN_APP_TOUCH"] = new JsonArray(Touch(times[0], "Button_Page_Right_Arrow"), Touch(times[1], "Text_cat"), Touch(times[2], "Button_Page_Right_Arrow")),
                        ["IN_APP_SECTION"] = new JsonArray(new JsonObject { ["inTime"] = opened, ["timeSpent"] = spent }),
                    },
                    ["1"] = new JsonObject { ["IN_APP_TOUCH"] = new JsonArray(Touch(times[3], "Text_dog")) },
                },
            },
        };

        Assert.Equal(JsonTree.WriteCompact(expected), File.ReadAllText(Path.Combine(session.World.Paths.DataFolder, "JSONData.json")));
    }
}
