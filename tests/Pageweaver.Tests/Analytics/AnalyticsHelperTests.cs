/*
 * Checks the exact events that AnalyticsHelper hands to its analytics client: name, parameter
 * order, value kinds and text form. The helper keeps its client, book and section in static state,
 * so the constructor and Dispose reset it around each test. An InMemoryAnalyticsClient collects
 * what is sent, while a HeadlessHost supplies the clock and a log sink for the messages. The
 * theories take rows of delegates, which run only when the test body calls them, after the state
 * they depend on has been set.
 */
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

public sealed class AnalyticsHelperTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly InMemoryAnalyticsClient client = new();

    public AnalyticsHelperTests()
    {
        // Clears what an earlier test left in the static helper. Without this, a book or section
        // selected elsewhere would show up where a test expects zero.
        AnalyticsHelper.Reset();
        host = new HeadlessHost();
        // The client is installed after the reset, so that the events of this test land in this
        // instance's list.
        AnalyticsHelper.UseClient(client);
    }

    public void Dispose()
    {
        AnalyticsHelper.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Each row holds a call, the event name and the full parameter list in sending order. The
    /// expected ids depend on the test selecting book 12 and section 3 before it runs the call.
    /// Shelf rows still expect APP_ID 0 and have no SECTION_ID, which shows that the selected book
    /// does not leak into them.
    /// </summary>
    public static TheoryData<Action, string, AnalyticsParameter[]> Operations => new()
    {
        {
            () => AnalyticsHelper.LogInAppTouch("Text_cat", "1/5/2026 9:00:01"), "IN_APP_TOUCH",
            [Integer("TABLET_ID", 5001), Integer("APP_ID", 12), Integer("SECTION_ID", 3), String("LABEL", "Text_cat"), String("TIME_OF_TOUCH", "1/5/2026 9:00:01")]
        },
        {
            () => AnalyticsHelper.LogInAppSection("1/5/2026 9:00:00", 12.5), "IN_APP_SECTION",
            [Integer("TABLET_ID", 5001), Integer("APP_ID", 12), Integer("SECTION_ID", 3), String("TIME_ENTER", "1/5/2026 9:00:00"), Double("TIME_SPENT", 12.5)]
        },
        {
            () => AnalyticsHelper.LogInShelfSection("1/5/2026 8:59:00", 40.25), "IN_APP_SECTION",
            [Integer("TABLET_ID", 5001), Integer("APP_ID", 0), String("TIME_ENTER", "1/5/2026 8:59:00"), Double("TIME_SPENT", 40.25)]
        },
        {
            () => AnalyticsHelper.LogInShelfTouch("Button_Level_2", "1/5/2026 8:59:30"), "IN_APP_TOUCH",
            [Integer("TABLET_ID", 5001), Integer("APP_ID", 0), String("LABEL", "Button_Level_2"), String("TIME_OF_TOUCH", "1/5/2026 8:59:30")]
        },
        {
            () => AnalyticsHelper.LogInAppResponse("hat", "cat", "hat,dog", "4.2"), "IN_APP_RESPONSE",
            [
                Integer("TABLET_ID", 5001), Integer("APP_ID", 12), Integer("SECTION_ID", 3),
                String("SELECTION", "hat"), String("CORRECT_ANSWER", "cat"), String("FOIL", "hat,dog"), String("TIME_OF_RESPONSE", "4.2"),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_one_event_with_its_parameters_kinds_and_order(Action send, string eventName, AnalyticsParameter[] expected)
    {
        // Must come before the call below, because the rows expect APP_ID 12 and SECTION_ID 3.
        AnalyticsHelper.AddBook(12);
        AnalyticsHelper.AddSection(3);

        send();

        var sent = Assert.Single(client.Events);
        Assert.Equal(eventName, sent.Name);
        // Sequences are compared element by element, so a swapped order fails just as a wrong
        // value does.
        Assert.Equal(expected, sent.Parameters);
        Assert.Empty(host.LogSink.Entries);
    }

    /// <summary>
    /// LogInShelfTouch reports its missing label at Information level, whereas the other rows
    /// expect Warning. The response row leaves out the second argument, which the message calls
    /// answer.
    /// </summary>
    public static TheoryData<Action, LogLevel, string> Guards => new()
    {
        { () => AnalyticsHelper.LogInAppTouch(null, "t"), LogLevel.Warning, "LogInAppTouch: label is null, not sending a requested log." },
        { () => AnalyticsHelper.LogInAppSection(null, 1.5), LogLevel.Warning, "LogInAppSection: timeEnter is null, not sending a requested log." },
        { () => AnalyticsHelper.LogInShelfSection(null, 1.5), LogLevel.Warning, "LogInShelfSection: timeEnter is null, not sending a requested log." },
        { () => AnalyticsHelper.LogInShelfTouch(null, "t"), LogLevel.Information, "LogInShelfTouch: label is null, not sending a requested log." },
        { () => AnalyticsHelper.LogInAppResponse("a", null, "b", "1"), LogLevel.Warning, "LogInAppResponse: answer is null, not sending a requested log." },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void An_absent_guarded_argument_logs_its_message_and_sends_nothing(Action send, LogLevel level, string message)
    {
        send();

        Assert.Empty(client.Events);
        // The whole list is compared, so a second message would fail the test as well.
        Assert.Equal([new LogEntry(level, message)], host.LogSink.Entries);
    }

    [Fact]
    public void An_empty_label_is_sent_as_an_empty_text()
    {
        AnalyticsHelper.LogInAppTouch(string.Empty, "t");

        // Index 3 is LABEL, after TABLET_ID, APP_ID and SECTION_ID.
        Assert.Equal(String("LABEL", string.Empty), Assert.Single(client.Events).Parameters[3]);
    }

    [Fact]
    public void Before_any_book_a_touch_carries_app_and_section_zero()
    {
        AnalyticsHelper.LogInAppTouch("Button_Home", "t");

        var parameters = Assert.Single(client.Events).Parameters;
        // Skipping one parameter passes over TABLET_ID, which leaves the app and section ids.
        Assert.Equal([Integer("APP_ID", 0), Integer("SECTION_ID", 0)], parameters.Skip(1).Take(2));
    }

    /// <summary>
    /// Book 7 with section 4 is selected, then two shelf events go out with APP_ID 0. The next
    /// touch carries 7 and 4 again, so shelf events leave the selection alone. Selecting book 9
    /// replaces only the book: the last event carries 9 with the old section 4.
    /// </summary>
    [Fact]
    public void Book_ids_carry_across_shelf_visits_and_shelf_events_never_show_them()
    {
        AnalyticsHelper.AddBook(7);
        AnalyticsHelper.AddSection(4);
        AnalyticsHelper.LogInShelfSection("t0", 30.5);
        AnalyticsHelper.LogInShelfTouch("Cover_1", "t1");
        AnalyticsHelper.LogInAppTouch("Text_mbwa", "t2");
        AnalyticsHelper.AddBook(9);
        AnalyticsHelper.LogInAppSection("t3", 2.75);

        var events = client.Events;
        Assert.Equal(4, events.Count);
        foreach (var shelf in events.Take(2))
        {
            Assert.Equal(Integer("APP_ID", 0), shelf.Parameters[1]);
            Assert.DoesNotContain(shelf.Parameters, p => p.Name == "SECTION_ID");
        }

        Assert.Equal([Integer("APP_ID", 7), Integer("SECTION_ID", 4)], events[2].Parameters.Skip(1).Take(2));
        Assert.Equal([Integer("APP_ID", 9), Integer("SECTION_ID", 4)], events[3].Parameters.Skip(1).Take(2));
    }

    [Theory]
    [InlineData(12.5)]
    [InlineData(0.1)]
    [InlineData(-3.25)]
    public void Time_spent_stays_a_fractional_double(double seconds)
    {
        AnalyticsHelper.LogInAppSection("t", seconds);
        AnalyticsHelper.LogInShelfSection("t", seconds);

        // TIME_SPENT is the last parameter of both events, although the shelf event has one
        // parameter fewer, so counting from the end fits both.
        Assert.All(client.Events, e => Assert.Equal(Double("TIME_SPENT", seconds), e.Parameters[^1]));
    }

    /// <summary>
    /// Integral values widen to the Integer kind and both floating types to Double. The 0.1f row
    /// expects the float's own value widened, about 0.100000001, which is not the double 0.1 of the
    /// row after it.
    /// </summary>
    public static TheoryData<object, AnalyticsParameter> ValueKinds => new()
    {
        { (short)-7, Integer("LABEL", -7) },
        { int.MinValue, Integer("LABEL", int.MinValue) },
        { long.MaxValue, Integer("LABEL", long.MaxValue) },
        { 1.5f, Double("LABEL", 1.5) },
        { 0.1f, Double("LABEL", (double)0.1f) },
        { 0.1, Double("LABEL", 0.1) },
        { "Text_paka", String("LABEL", "Text_paka") },
    };

    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void Each_value_kind_becomes_a_parameter_of_its_kind(object value, AnalyticsParameter expected)
    {
        // Only the label is passed and only the label is expected, so ids such as TABLET_ID are
        // not added at this level.
        AnalyticsHelper.logEventToAnalytics(AnalyticsHelper.EventName.InAppResponse, new() { [AnalyticsHelper.EventParam.Label] = value });

        var sent = Assert.Single(client.Events);
        Assert.Equal("IN_APP_RESPONSE", sent.Name);
        Assert.Equal([expected], sent.Parameters);
    }

    [Fact]
    public void An_absent_unguarded_text_is_sent_empty_with_a_warning()
    {
        AnalyticsHelper.LogInAppTouch("Text_a", null!);

        Assert.Equal(String("TIME_OF_TOUCH", string.Empty), Assert.Single(client.Events).Parameters[^1]);
        // Unlike a missing label, a missing touch time does not stop the event: it goes out with
        // an empty text and one warning.
        Assert.Equal(["logEventToAnalytics: TIME_OF_TOUCH has no value; it is sent as an empty text."], host.LogSink.At(LogLevel.Warning));
    }

    /// <summary>
    /// The rows format one moment, 5 January 2026 at 09:00:00. Day and month trade places between
    /// cultures, and the separator changes too: de-DE gives 05.01.2026 and en-GB gives 05/01/2026.
    /// </summary>
    [Theory]
    [InlineData("", "01/05/2026 09:00:00")]
    [InlineData("de-DE", "05.01.2026 09:00:00")]
    [InlineData("en-GB", "05/01/2026 09:00:00")]
    public void Times_are_written_in_the_current_cultures_general_form(string culture, string expected)
    {
        using var scope = new CultureScope(culture);

        Assert.Equal(expected, AnalyticsHelper.FormatTime(GameClock.HeadlessEpoch));
    }

    [Fact]
    public void A_timed_shelf_visit_is_sent_with_its_start_text_and_fractional_length()
    {
        using var scope = new CultureScope("de-DE");
        // Moves the clock off zero, so the length must be measured from the timer's start and not
        // from the host's. The steps add up to less than a second, so the start text still reads
        // 09:00:00.
        host.Step(31);
        var timer = new DateTimeTimer().Start();
        var start = host.World.Clock.TimeAsDouble;
        host.StepSeconds(12.5f);

        AnalyticsHelper.LogInShelfSection(AnalyticsHelper.FormatTime(timer.GetStartTime()), timer.GetElapsedTime().TotalSeconds);

        var parameters = Assert.Single(client.Events).Parameters;
        Assert.Equal(String("TIME_ENTER", "05.01.2026 09:00:00"), parameters[2]);
        Assert.Equal(AnalyticsParameterKind.Double, parameters[3].Kind);
        Assert.Equal(host.World.Clock.TimeAsDouble - start, parameters[3].DoubleValue, 6);
        // The host advances in whole frames and may pass the requested 12.5 seconds slightly,
        // hence the margin of 0.02.
        Assert.InRange(parameters[3].DoubleValue, 12.5, 12.52);
    }
}
