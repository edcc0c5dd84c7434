using System.Globalization;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Runtime;
using Pageweaver.Scenes;
using Pageweaver.Settings;
using Pageweaver.Shelf;
using Pageweaver.Story;
using Pageweaver.Tests.Shelf;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// Scripted sessions, each with the exact usage events it must give, no more and no fewer, as a researcher reads them:
/// the event, its APP_ID and SECTION_ID ("-" where it has none), then the touch's label or the visit's seconds.
/// </summary>
public sealed class UsageSessionTableTests
{
    public static TheoryData<string, string[]> Sessions => new()
    {
        // Opening a book is no touch, and the first page's visit only ends when something ends it.
        { "book wait:1", [] },
        { "book wait:1 close", ["SECTION 7/0 1.00"] },
        {
            "book wait:1 right wait:2 right",
            ["TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 1.03", "TOUCH 7/1 Button_Page_Right_Arrow", "SECTION 7/1 2.03"]
        },
        { "book right left", ["TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 0.03", "TOUCH 7/1 Button_Page_Left_Arrow", "SECTION 7/1 0.03"] },
        { "book word:cat picture:Cat", ["TOUCH 7/0 Text_cat", "TOUCH 7/0 Graphic_Cat"] },
        { "book right picture:Door", ["TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 0.03", "TOUCH 7/1 Graphic_Door", "SECTION 7/1 0.03"] },

        // The back key turns back like the left arrow, and on page 0 goes home.
        { "book right back", ["TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 0.03", "TOUCH 7/1 Button_Page_Left_Arrow", "SECTION 7/1 0.02"] },
        { "book wait:1 back", ["TOUCH 7/0 Button_Home", "SECTION 7/0 1.02"] },
        { "book right wait:1 home", ["TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 0.03", "TOUCH 7/1 Button_Home", "SECTION 7/1 1.03"] },
        {
            "book right right wait:1 endhome",
            ["TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 0.03", "TOUCH 7/1 Button_Page_Right_Arrow", "SECTION 7/1 0.03", "TOUCH 7/2 Button_Home_End", "SECTION 7/2 1.03"]
        },

        // Read Again reports the end page once and no arrow; the back key on page 0 afterwards only goes home.
        {
            "book right right readagain wait:1 back",
            [
                "TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 0.03", "TOUCH 7/1 Button_Page_Right_Arrow", "SECTION 7/1 0.03",
                "TOUCH 7/2 Button_Read_Again_End", "SECTION 7/2 0.03", "TOUCH 7/0 Button_Home", "SECTION 7/0 1.02",
            ]
        },
        {
            "book right right readagain right close",
            [
                "TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 0.03", "TOUCH 7/1 Button_Page_Right_Arrow", "SECTION 7/1 0.03",
                "TOUCH 7/2 Button_Read_Again_End", "SECTION 7/2 0.03", "TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 0.03", "SECTION 7/1 0.00",
            ]
        },

        // The device's clock set back or forward an hour during a visit changes its entry time, never its length.
        { "book wait:1 clock:-3600 wait:1 right", ["TOUCH 7/0 Button_Page_Right_Arrow", "SECTION 7/0 2.03"] },
        { "book wait:1 clock:3600 wait:1 close", ["SECTION 7/0 2.00"] },

        // The shelf's own events carry the shelf's ids: APP_ID 0 and no SECTION_ID.
        {
            "shelf settings speed:0.5 closesettings level:2 language wait:1 close",
            [
                "TOUCH 0/- Settings_Open", "TOUCH 0/- Settings_Speed_0.5x", "TOUCH 0/- Settings_Close",
                "TOUCH 0/- Shelf_Level_2", "TOUCH 0/- Shelf_Language_Swahili", "SECTION 0/- 3.23",
            ]
        },
        { "shelf wait:1 cover:0", ["SECTION 0/- 1.03"] },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void Each_scripted_session_gives_exactly_its_events(string script, string[] expected)
    {
        using var culture = new CultureScope("en-US");
        var steps = script.Split(' ');
        using var driver = steps[0] == "book" ? SessionDriver.Book() : SessionDriver.Shelf();
        foreach (var step in steps.Skip(1))
        {
            driver.Run(step);
        }

        Assert.Equal(expected, driver.Events.Select(Describe));

        // Book events carry the open book's version beside their parameters; shelf events carry none.
        foreach (var sent in driver.Events)
        {
            var isBook = sent.Parameters.Any(p => p.Name == "SECTION_ID");
            var book = isBook ? SessionDriver.BookContext : AnalyticsContext.None;
            Assert.Equal(book with { Clock = AnalyticsContext.SteppedClock }, sent.Context with { TimeUtc = null, UtcOffsetMinutes = null });

            // Each event is dated in UTC with the offset that gives back the local time its own texts were written in.
            var local = sent.Context.TimeUtc!.Value.AddMinutes(sent.Context.UtcOffsetMinutes!.Value);
            foreach (var touched in sent.Parameters.Where(p => p.Name == "TIME_OF_TOUCH"))
            {
                Assert.Equal(touched.ValueText, AnalyticsHelper.FormatTime(local));
            }
        }
    }

    [Fact]
    public void An_answer_given_just_before_the_app_ends_is_in_the_usage_log_and_the_store()
    {
        using var culture = new CultureScope("en-US");
        using (var session = new ReaderSession(Pages(1)))
        {
            var data = session.World.Paths.DataFolder;
            AnalyticsHelper.UseClient(null);
            AnalyticsHelper.LogInAppResponse("hat", "cat", "dog,mat", "4.2");

            // The app ends normally: the world goes, then the log's writing is finished.
            session.Host.Dispose();
            DataCollection.FinishWriting();
            AnalyticsHelper.UseClient(null);

            var log = File.ReadAllText(Path.Combine(data, "JSONData.json"));
            Assert.Contains("\"IN_APP_RESPONSE\":[{\"selection\":\"hat\",\"answer\":\"cat\",\"timeTaken\":\"4.2\",\"foil\":[\"dog\",\"mat\"]}]", log, StringComparison.Ordinal);
            Assert.Equal(["IN_APP_RESPONSE", "IN_APP_SECTION"], AnalyticsStore.ReadAll(data)!.Select(e => e.Event.Name));
        }
    }

    private static string Describe(AnalyticsEvent sent)
    {
        string Value(string name) => sent.Parameters.Where(p => p.Name == name).Select(p => p.ValueText).FirstOrDefault() ?? "-";
        var ids = Value("APP_ID") + "/" + Value("SECTION_ID");
        return sent.Name == "IN_APP_TOUCH"
            ? "TOUCH " + ids + " " + Value("LABEL")
            : "SECTION " + ids + " " + sent.Parameters.First(p => p.Name == "TIME_SPENT").DoubleValue.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>Runs one session's steps in a book (a fixture book opened as the shelf opens it) or on the sample shelf.</summary>
    private sealed class SessionDriver : IDisposable
    {
        /// <summary>The context every book event of the fixture book carries.</summary>
        public static readonly AnalyticsContext BookContext = AnalyticsContext.None with
        {
            Bundle = ReaderSession.BundleName,
            StoryDocument = "testbook.json",
            Language = "swahili",
            Level = 2,
        };

        private readonly ReaderSession? book;
        private readonly ShelfSession? shelf;
        private double clockShift;
        private bool closed;

        private SessionDriver(ReaderSession? book, ShelfSession? shelf)
        {
            this.book = book;
            this.shelf = shelf;
        }

        public IReadOnlyList<AnalyticsEvent> Events => book?.Analytics.Events ?? shelf!.Analytics.Events;

        private HeadlessHost Host => book?.Host ?? shelf!.Host;

        /// <summary>A story page with a word and a picture clear of the arrows, a second page whose door turns to the end page, and the end page.</summary>
        public static SessionDriver Book()
        {
            var fixture = new FixtureBook(Document(
                [
                    Page(texts: ["the cat"], graphics: [Graphic("Cat", "box", x: 0, y: -3)]),
                    Page(texts: ["a dog"], graphics: [Graphic("Door", "box", x: 0, y: -3)], triggers: [Trigger(6, 0, [1], [Invoker(0, 0)], """{"pageNumber": 2}""")]),
                    Page(script: "EndPage", texts: ["The end"], graphics: [Graphic("Home", "box", x: -3, y: -3), Graphic("ReadAgain", "box", x: 3, y: -3)]),
                ])).Picture("box");
            SessionDriver? driver = null;
            var session = new ReaderSession(fixture, open: false, localClock: () => GameClock.HeadlessEpoch.AddSeconds(driver!.Host.World.Clock.TimeAsDouble + driver.clockShift));
            driver = new SessionDriver(session, null);
            ShelfManager.SelectedBookLanguage = ReaderLanguage.Swahili;
            ShelfManager.SelectedBookLevel = 2;
            session.Open();
            return driver;
        }

        public static SessionDriver Shelf() => new(null, new ShelfSession(ShelfSession.SampleLibrary));

        public void Run(string step)
        {
            var (verb, argument) = step.IndexOf(':') is var colon and > 0 ? (step[..colon], step[(colon + 1)..]) : (step, "");
            switch (verb)
            {
                case "wait":
                    Host.StepSeconds(float.Parse(argument, CultureInfo.InvariantCulture));
                    break;
                case "clock":
                    clockShift += double.Parse(argument, CultureInfo.InvariantCulture);
                    break;
                case "close":
                    // The app ends as the window's close button ends it: the world and every scene object go.
                    Host.Dispose();
                    closed = true;
                    break;
                case "right":
                    book!.Tap(book.RightArrow);
                    break;
                case "left":
                    book!.Tap(book.LeftArrow);
                    break;
                case "back":
                    book!.PressBack();
                    book.Step();
                    break;
                case "home":
                    book!.Tap(BookScene.HomeButtonName);
                    book.Step();
                    break;
                case "endhome":
                    book!.Tap("Home");
                    book.Step();
                    break;
                case "readagain":
                    book!.Tap("ReadAgain");
                    Assert.Equal(0, LoadAssetFromJSON.pageNumber);
                    break;
                case "word":
                    book!.Tap("Text_" + argument);
                    break;
                case "picture":
                    book!.Tap(argument);
                    break;
                case "settings":
                    shelf!.Host.Input.Press(ShelfSession.ScreenPointOf(shelf.World.FindObjectOfType<SettingsHoldButton>()!.SceneObject));
                    shelf.Step();
                    shelf.Host.StepSeconds(SettingsHoldButton.DefaultHoldSeconds);
                    shelf.Host.Input.Release();
                    shelf.Step();
                    var gate = shelf.World.FindObjectOfType<TeachersGate>()!;
                    for (int sum = 0; sum < TeachersGate.SumsToPass; sum++)
                    {
                        shelf.Tap(gate.m_choices![gate.Question!.Choices.ToList().IndexOf(gate.Question.Answer)]);
                    }

                    break;
                case "speed":
                    var page = shelf!.World.FindObjectOfType<ShelfSettingsPage>()!;
                    shelf.Tap(page.m_speedButtons![NarrationSpeed.All.ToList().IndexOf(NarrationSpeed.FromStored(float.Parse(argument, CultureInfo.InvariantCulture))!.Value)]);
                    break;
                case "closesettings":
                    shelf!.Tap(shelf.World.FindObjectOfType<ShelfSettingsPage>()!.m_closeButton!);
                    break;
                case "level":
                    shelf!.Tap(shelf.Screen.m_bookLevelButtons!.First(b => b.BookLevel == int.Parse(argument, CultureInfo.InvariantCulture)));
                    break;
                case "language":
                    shelf!.Tap(shelf.Screen.m_readerLanguageToggle!);
                    break;
                case "cover":
                    shelf!.TapCover(int.Parse(argument, CultureInfo.InvariantCulture));
                    break;
                default:
                    throw new ArgumentException($"Unknown step {step}.");
            }
        }

        public void Dispose()
        {
            if (!closed)
            {
                // Nothing the session's end reports is part of its table.
                Host.Dispose();
            }

            book?.Dispose();
            shelf?.Dispose();
        }
    }
}
