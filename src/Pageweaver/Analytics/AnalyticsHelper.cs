using System.Globalization;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Analytics;

/// <summary>
/// The single front for usage events: it keeps the open book's id, the current page number and the tablet id,
/// knows the event and parameter names, and turns each report into one event for the analytics-event client.
/// </summary>
public static class AnalyticsHelper
{
    private static readonly int m_tabletID = 5001;

    private static readonly string[] m_eventNames =
    [
        "IN_APP_SECTION", "IN_APP_TOUCH", "IN_APP_RESPONSE",
        "Reading_Word_Read", "Reading_Word_Offered", "Reading_Word_Skipped", "Reading_Page",
    ];

    private static readonly string[] m_parameterNames =
    [
        "APP_ID", "TABLET_ID", "SECTION_ID", "TIME_ENTER", "TIME_SPENT", "LABEL",
        "TIME_OF_TOUCH", "SELECTION", "CORRECT_ANSWER", "FOIL", "TIME_OF_RESPONSE",
        "WORDS_READ", "WORDS_OFFERED", "WORDS_SKIPPED", "WORDS_CORRECT_PER_MINUTE",
    ];

    private static int m_appID;
    private static int m_sectionID;
    private static AnalyticsContext m_book = AnalyticsContext.None;
    private static IAnalyticsEventClient? m_pickedClient;
    private static SqliteAnalyticsClient? m_defaultStore;
    private static World? m_defaultStoreWorld;

    /// <summary>
    /// Raised after each event has been handed to the client, with the same name and parameters; the local usage
    /// log listens here so it keeps the records the events report. Which events are sent, and how, does not change.
    /// </summary>
    public static event Action<AnalyticsEvent>? EventSent;

    /// <summary>The events the reader sends.</summary>
    public enum EventName
    {
        /// <summary>A page visit or a shelf visit: "IN_APP_SECTION".</summary>
        InAppSection = 0,

        /// <summary>A touch: "IN_APP_TOUCH".</summary>
        InAppTouch = 1,

        /// <summary>An answer to a question: "IN_APP_RESPONSE".</summary>
        InAppResponse = 2,

        /// <summary>A word the child read aloud: "Reading_Word_Read".</summary>
        ReadingWordRead = 3,

        /// <summary>A word the child stalled on, read by the book: "Reading_Word_Offered".</summary>
        ReadingWordOffered = 4,

        /// <summary>A word the child left out: "Reading_Word_Skipped".</summary>
        ReadingWordSkipped = 5,

        /// <summary>A page the child read aloud, reported when it is left: "Reading_Page".</summary>
        ReadingPage = 6,
    }

    /// <summary>The parameters of the events.</summary>
    public enum EventParam
    {
        /// <summary>The open book's id: "APP_ID".</summary>
        AppID = 0,

        /// <summary>The device's id: "TABLET_ID".</summary>
        TabletID = 1,

        /// <summary>The page number: "SECTION_ID".</summary>
        SectionID = 2,

        /// <summary>When the page or shelf was entered, as text: "TIME_ENTER".</summary>
        TimeEnter = 3,

        /// <summary>Seconds spent, with their fraction: "TIME_SPENT".</summary>
        TimeSpent = 4,

        /// <summary>What was touched: "LABEL".</summary>
        Label = 5,

        /// <summary>When it was touched, as text: "TIME_OF_TOUCH".</summary>
        TimeOfTouch = 6,

        /// <summary>The answer chosen: "SELECTION".</summary>
        Selection = 7,

        /// <summary>The right answer: "CORRECT_ANSWER".</summary>
        CorrectAnswer = 8,

        /// <summary>The wrong answers offered: "FOIL".</summary>
        Foil = 9,

        /// <summary>How long the answer took: "TIME_OF_RESPONSE".</summary>
        ResponseTime = 10,

        /// <summary>The words of a page the child read aloud: "WORDS_READ".</summary>
        WordsRead = 11,

        /// <summary>The words of a page the book read for a child who stalled: "WORDS_OFFERED".</summary>
        WordsOffered = 12,

        /// <summary>The words of a page the child left out: "WORDS_SKIPPED".</summary>
        WordsSkipped = 13,

        /// <summary>Words read per minute of reading: "WORDS_CORRECT_PER_MINUTE".</summary>
        WordsCorrectPerMinute = 14,
    }

    /// <summary>
    /// Picks the client events go to from now on; the caller keeps ownership of it. Null goes back to the default:
    /// the durable store in the current world's data folder, opened with the first event.
    /// </summary>
    public static void UseClient(IAnalyticsEventClient? i_client)
    {
        CloseDefaultStore();
        m_pickedClient = i_client;
    }

    /// <summary>
    /// Waits until every event sent so far to the default store is in its database, at most <paramref name="timeout"/>
    /// (without one, as long as that takes); false when some still wait behind another program's lock.
    /// </summary>
    public static bool Flush(TimeSpan? timeout = null) => m_defaultStore?.Flush(timeout) ?? true;

    /// <summary>The events sent to the default store and not stored yet; 0 without one.</summary>
    public static int Waiting => m_defaultStore?.Waiting ?? 0;

    /// <summary>
    /// Stores what the default store still holds, merges its write-ahead log into the database file and closes it, as
    /// the app ends, so that the file alone holds every event.
    /// </summary>
    public static void FinishStoring() => CloseDefaultStore();

    /// <summary>Puts every static of the analytics front back as at app start (ids, client, listeners), closing a default store it opened; for tests.</summary>
    public static void Reset()
    {
        m_appID = 0;
        m_sectionID = 0;
        m_book = AnalyticsContext.None;
        EventSent = null;
        UseClient(null);
    }

    /// <summary>Records the open book's id (the story document's id); book events carry it until the next call.</summary>
    public static void AddBook(int i_bookID) => m_appID = i_bookID;

    /// <summary>
    /// Records which version of a book is open (its bundle, story document, language and level); every book event is
    /// stored with it beside its parameters until the next call. Shelf events never carry it.
    /// </summary>
    public static void UseBookContext(string? i_bundle, string? i_storyDocument, string? i_language, int? i_level) =>
        m_book = AnalyticsContext.None with { Bundle = i_bundle, StoryDocument = i_storyDocument, Language = i_language, Level = i_level };

    /// <summary>Records the current page number; book events carry it until the next call.</summary>
    public static void AddSection(int i_pageNumber) => m_sectionID = i_pageNumber;

    /// <summary>Writes a local date and time as the analytics time texts are written: the current culture's general date-and-time form.</summary>
    public static string FormatTime(DateTime i_time) => i_time.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>Sends one "IN_APP_SECTION" event for a page visit: its entry time and the seconds spent on it.</summary>
    public static void LogInAppSection(string? i_timeEnter, double i_timeSpent)
    {
        if (i_timeEnter is null)
        {
            Log.Warning("LogInAppSection: timeEnter is null, not sending a requested log.");
            return;
        }

        logEventToAnalytics(EventName.InAppSection, new OrderedDictionary<EventParam, object?>
        {
            [EventParam.TabletID] = m_tabletID,
            [EventParam.AppID] = m_appID,
            [EventParam.SectionID] = m_sectionID,
            [EventParam.TimeEnter] = i_timeEnter,
            [EventParam.TimeSpent] = i_timeSpent,
        });
    }

    /// <summary>Sends one "IN_APP_TOUCH" event for a touch in the book scene.</summary>
    public static void LogInAppTouch(string? i_label, string i_timestamp)
    {
        if (i_label is null)
        {
            Log.Warning("LogInAppTouch: label is null, not sending a requested log.");
            return;
        }

        logEventToAnalytics(EventName.InAppTouch, new OrderedDictionary<EventParam, object?>
        {
            [EventParam.TabletID] = m_tabletID,
            [EventParam.AppID] = m_appID,
            [EventParam.SectionID] = m_sectionID,
            [EventParam.Label] = i_label,
            [EventParam.TimeOfTouch] = i_timestamp,
        });
    }

    /// <summary>Sends one "IN_APP_SECTION" event for a shelf visit, with APP_ID 0 and no SECTION_ID.</summary>
    public static void LogInShelfSection(string? i_timeEnter, double i_timeSpent)
    {
        if (i_timeEnter is null)
        {
            Log.Warning("LogInShelfSection: timeEnter is null, not sending a requested log.");
            return;
        }

        logEventToAnalytics(EventName.InAppSection, new OrderedDictionary<EventParam, object?>
        {
            [EventParam.TabletID] = m_tabletID,
            [EventParam.AppID] = 0,
            [EventParam.TimeEnter] = i_timeEnter,
            [EventParam.TimeSpent] = i_timeSpent,
        }, AnalyticsContext.None);
    }

    /// <summary>Sends one "IN_APP_TOUCH" event for a touch on the shelf, with APP_ID 0 and no SECTION_ID.</summary>
    public static void LogInShelfTouch(string? label, string timestamp)
    {
        if (label is null)
        {
            Log.Info("LogInShelfTouch: label is null, not sending a requested log.");
            return;
        }

        logEventToAnalytics(EventName.InAppTouch, new OrderedDictionary<EventParam, object?>
        {
            [EventParam.TabletID] = m_tabletID,
            [EventParam.AppID] = 0,
            [EventParam.Label] = label,
            [EventParam.TimeOfTouch] = timestamp,
        }, AnalyticsContext.None);
    }

    /// <summary>Sends one "IN_APP_RESPONSE" event for an answer: the choice, the right answer, the wrong ones offered and the time taken.</summary>
    public static void LogInAppResponse(string selection, string? answer, string failList, string timeElapsed)
    {
        if (answer is null)
        {
            Log.Warning("LogInAppResponse: answer is null, not sending a requested log.");
            return;
        }

        logEventToAnalytics(EventName.InAppResponse, new OrderedDictionary<EventParam, object?>
        {
            [EventParam.TabletID] = m_tabletID,
            [EventParam.AppID] = m_appID,
            [EventParam.SectionID] = m_sectionID,
            [EventParam.Selection] = selection,
            [EventParam.CorrectAnswer] = answer,
            [EventParam.Foil] = failList,
            [EventParam.ResponseTime] = timeElapsed,
        });
    }

    /// <summary>Sends one reading-aloud event for a word (read, offered or skipped), labelled with the word's object name as its touches are.</summary>
    public static void LogReadingWord(EventName i_eventName, string i_label, string i_timestamp)
    {
        logEventToAnalytics(i_eventName, new OrderedDictionary<EventParam, object?>
        {
            [EventParam.TabletID] = m_tabletID,
            [EventParam.AppID] = m_appID,
            [EventParam.SectionID] = m_sectionID,
            [EventParam.Label] = i_label,
            [EventParam.TimeOfTouch] = i_timestamp,
        });
    }

    /// <summary>Sends one "Reading_Page" event for a page read aloud: its words read, offered and skipped, the seconds of reading and the words correct per minute.</summary>
    public static void LogReadingPage(int i_read, int i_offered, int i_skipped, double i_secondsReading, double i_wordsCorrectPerMinute)
    {
        logEventToAnalytics(EventName.ReadingPage, new OrderedDictionary<EventParam, object?>
        {
            [EventParam.TabletID] = m_tabletID,
            [EventParam.AppID] = m_appID,
            [EventParam.SectionID] = m_sectionID,
            [EventParam.WordsRead] = i_read,
            [EventParam.WordsOffered] = i_offered,
            [EventParam.WordsSkipped] = i_skipped,
            [EventParam.TimeSpent] = i_secondsReading,
            [EventParam.WordsCorrectPerMinute] = i_wordsCorrectPerMinute,
        });
    }

    /// <summary>
    /// Sends one event: each value becomes a parameter of its kind, in the map's order, named by its key. A book event
    /// goes with the open book's context, a shelf event with <paramref name="i_book"/> (none); both with the clock's kind.
    /// </summary>
    internal static void logEventToAnalytics(EventName i_eventName, OrderedDictionary<EventParam, object?> i_eventParameters, AnalyticsContext? i_book = null)
    {
        var parameters = new List<AnalyticsParameter>(i_eventParameters.Count);
        foreach (var (key, value) in i_eventParameters)
        {
            parameters.Add(ToParameter(m_parameterNames[(int)key], value));
        }

        var eventName = m_eventNames[(int)i_eventName];
        var clock = CurrentClock();
        var context = (i_book ?? m_book) with { Clock = clock is null ? null : clock.IsStepped ? AnalyticsContext.SteppedClock : AnalyticsContext.RealClock };
        if (clock is not null)
        {
            // Dated here, when the child acted, so the moment stays true however long the store takes to keep it.
            context = context.At(clock.LocalNow);
        }

        CurrentClient(eventName)?.LogEvent(eventName, parameters, context);
        EventSent?.Invoke(new AnalyticsEvent(eventName, parameters) { Context = context });
    }

    private static AnalyticsParameter ToParameter(string name, object? value)
    {
        switch (value)
        {
            case short s:
                return AnalyticsParameter.Integer(name, s);
            case int i:
                return AnalyticsParameter.Integer(name, i);
            case long l:
                return AnalyticsParameter.Integer(name, l);
            case float f:
                return AnalyticsParameter.Double(name, f);
            case double d:
                return AnalyticsParameter.Double(name, d);
            case string text:
                return AnalyticsParameter.String(name, text);
            case null:
                // No caller leaves an unguarded text out; should one, the event still goes out and the gap is visible.
                Log.Warning("logEventToAnalytics: {0} has no value; it is sent as an empty text.", name);
                return AnalyticsParameter.String(name, string.Empty);
            default:
                Log.Warning("logEventToAnalytics: {0} has a value of kind {1}; it is sent as text.", name, value.GetType().Name);
                return AnalyticsParameter.String(name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
        }
    }

    /// <summary>The current world's clock, whose kind ("stepped" or "real") and local time date each event; null with no world.</summary>
    private static GameClock? CurrentClock()
    {
        try
        {
            return World.Current.Clock;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The picked client, or else the default store of the current world, opened (or reopened for a new world) here.</summary>
    private static IAnalyticsEventClient? CurrentClient(string eventName)
    {
        if (m_pickedClient is not null)
        {
            return m_pickedClient;
        }

        World world;
        try
        {
            world = World.Current;
        }
        catch (InvalidOperationException)
        {
            Log.Error("The analytics event {0} could not be stored: no world is running, so there is no data folder.", eventName);
            return null;
        }

        if (!ReferenceEquals(world, m_defaultStoreWorld))
        {
            CloseDefaultStore();
            var clock = world.Clock;
            m_defaultStore = new SqliteAnalyticsClient(world.Paths.DataFolder, () => clock.LocalNow);
            m_defaultStoreWorld = world;

            // The store's thread writes in the world's data folder: it stores what waits and lets go of the folder
            // when the world ends, before a host removes the folder; a store made since for another world stays open.
            world.Ending += () =>
            {
                if (ReferenceEquals(m_defaultStoreWorld, world))
                {
                    CloseDefaultStore();
                }
            };
        }

        return m_defaultStore;
    }

    private static void CloseDefaultStore()
    {
        m_defaultStore?.Dispose();
        m_defaultStore = null;
        m_defaultStoreWorld = null;
    }
}
