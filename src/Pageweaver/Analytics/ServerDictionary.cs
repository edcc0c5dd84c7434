namespace Pageweaver.Analytics;

/// <summary>
/// The server layout's data dictionary: every table and view with every column, its type (for the table) and what
/// it holds. The layout writes these texts as the server's own comments, so a researcher reads them in any database
/// tool, and docs/usage-server.md is checked against them.
/// </summary>
public static class ServerDictionary
{
    // The book a view's row belongs to and the clock that dated it, the same in every view.
    private static readonly ServerColumn[] ViewBookColumns =
    [
            new("bundle", null, "The book's bundle."),
            new("story", null, "The book's story document."),
            new("language", null, "The book's language."),
            new("level", null, "The book's reading level."),
            new("clock_kind", null, "\"real\" or \"stepped\" (leave stepped rows out of a study)."),
    ];

    /// <summary>The columns every event row carries in the events table, in the table's order, with their types as the server names them.</summary>
    public static readonly ServerColumn[] EventColumns =
    [
        new("device_id", "uuid", "The tablet's id: a random UUID made once per data folder, and made anew from the point a tablet's history forked (a restored backup, a cloned disk, a folder copied to another machine)."),
        new("seq", "bigint", "The event's number on the tablet, rising from 1 in the order events were stored; (device_id, seq) is the key."),
        new("device_name", "text", "The name a teacher gave the tablet, such as \"Room 4 tablet 2\" (at most 200 characters), with a suffix such as \" (2)\" from a fork on; null when none was given."),
        new("session", "uuid", "The id of the app start that stored the event; null for events stored before sessions were kept."),
        new("bundle", "text", "The open book's bundle; null on the shelf."),
        new("story", "text", "The open book's story document, such as \"differentplaces_sw_l2.json\"; null on the shelf."),
        new("language", "text", "The language the book was opened in: \"english\" or \"swahili\"; null on the shelf."),
        new("level", "integer", "The reading level the book was opened in; null on the shelf."),
        new("clock_kind", "text", "\"real\" for the tablet's own clock; \"stepped\" for the headless stepped clock of tests and scripted runs, whose dates are not real: leave those rows out of a study."),
        new("event", "text", "The event's name: \"IN_APP_SECTION\", \"IN_APP_TOUCH\", \"IN_APP_RESPONSE\", \"Reading_Word_Read\", \"Reading_Word_Offered\", \"Reading_Word_Skipped\" or \"Reading_Page\"."),
        new("params", "jsonb", "The event's parameters as one JSON object from name to value, such as {\"TABLET_ID\": 5001, \"LABEL\": \"Text_cat\"}: integers and doubles as numbers (a double always with its decimal point), texts as strings."),
        new("params_as_sent", "jsonb", "The parameters exactly as the tablet stored them, kept only where params cannot say it all (a repeated name, an unusual order, a double without a decimal form such as NaN); null otherwise."),
        new("stored_utc", "timestamp with time zone", "When the tablet stored the event, in UTC by the tablet's clock (see clock_kind and clock_suspect)."),
        new("time_utc", "timestamp with time zone", "When the event happened (the child's tap, the end of a visit), in UTC by the tablet's clock; null for events stored before it was kept."),
        new("utc_offset_minutes", "smallint", "The tablet's offset from UTC in minutes when the event happened (180 in Nairobi), so time_utc plus it is the local time the event's own time texts were written in; null for events stored before it was kept."),
        new("sent_utc", "timestamp with time zone", "The tablet's clock, in UTC, when it sent the event; null for events sent by older apps."),
        new("received_utc", "timestamp with time zone", "When the server took the event, by the server's clock."),
        new("clock_suspect", "boolean", "True when the tablet's clock was more than a day away from the server's when it sent the event, or the event is dated more than a day after the server took it: its times are not to be trusted; null when the sending time is unknown."),
    ];

    /// <summary>Every table and view of the layout with what it holds and its columns.</summary>
    public static readonly ServerObject[] Objects =
    [
        new(ServerSchema.EventsTable, false, "One row per usage event of every tablet, exactly once by (device_id, seq).", EventColumns),
        new("pageweaver_schema", false, "The version of this layout, one row; the app migrates an older layout in place and leaves a newer one alone.",
        [
            new("version", "integer", "The layout's version."),
        ]),
        new("forgotten_events", false, "Events removed with analytics forget, per device: a later sync never sends them again.",
        [
            new("device_id", "uuid", "The tablet whose events were removed."),
            new("through_seq", "bigint", "The highest seq removed; the tablet's events up to it are never taken again."),
            new("forgotten_utc", "timestamp with time zone", "When they were removed, by the server's clock."),
        ]),
        new("page_visits", true, "One row per page visit in a book, with the seconds spent on it.",
        [
            new("device_id", null, "The tablet's id."),
            new("device_name", null, "The tablet's name, or null."),
            new("session", null, "The app start that stored the visit."),
            ..ViewBookColumns,
            new("clock_suspect", null, "True when the tablet's clock is not to be trusted."),
            new("seq", null, "The visit's event number on the tablet."),
            new("app_id", null, "The book's id (APP_ID)."),
            new("page", null, "The page left, from 0 (SECTION_ID)."),
            new("time_enter", null, "When the page was entered, the tablet's local time as text (TIME_ENTER)."),
            new("time_spent", null, "Seconds spent on the page (TIME_SPENT)."),
            new("time_utc", null, "When the visit ended, in UTC by the tablet's clock (the stored time for events from before it was kept)."),
            new("utc_offset_minutes", null, "The tablet's offset from UTC then, in minutes."),
        ]),
        new("touches_per_page", true, "Touches counted per book, language, level, clock kind, page and label.",
        [
            ..ViewBookColumns,
            new("page", null, "The page touched, from 0 (SECTION_ID)."),
            new("label", null, "What was touched, such as Text_cat or Graphic_Ball (LABEL)."),
            new("touches", null, "The number of touches."),
            new("devices", null, "The number of tablets that made them."),
            new("first_utc", null, "The first touch, in UTC by the tablets' clocks."),
            new("last_utc", null, "The last touch, in UTC by the tablets' clocks."),
        ]),
        new("reading_pages", true, "One row per page a child read aloud to the book, with the words read, offered and skipped.",
        [
            new("device_id", null, "The tablet's id."),
            new("device_name", null, "The tablet's name, or null."),
            new("session", null, "The app start that stored the page."),
            ..ViewBookColumns,
            new("clock_suspect", null, "True when the tablet's clock is not to be trusted."),
            new("seq", null, "The page's event number on the tablet."),
            new("app_id", null, "The book's id (APP_ID)."),
            new("page", null, "The page read, from 0 (SECTION_ID)."),
            new("words_read", null, "Words the child read (WORDS_READ)."),
            new("words_offered", null, "Words the book read for a child who stalled (WORDS_OFFERED)."),
            new("words_skipped", null, "Words the child left out (WORDS_SKIPPED)."),
            new("time_spent", null, "Seconds of reading (TIME_SPENT)."),
            new("words_correct_per_minute", null, "Words read per minute of reading (WORDS_CORRECT_PER_MINUTE)."),
            new("time_utc", null, "When the page was left, in UTC by the tablet's clock (the stored time for events from before it was kept)."),
            new("utc_offset_minutes", null, "The tablet's offset from UTC then, in minutes."),
        ]),
    ];
}
