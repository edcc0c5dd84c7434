namespace Pageweaver.Analytics;

/// <summary>
/// What is stored beside an event without being one of its parameters: the device, the book with its language and
/// level, the kind of clock that dated it, and the moment it happened in UTC with the device's offset from UTC then.
/// Every field is null where it does not apply (shelf events have no book) or was not known (events stored before the
/// context, or the time, was kept).
/// </summary>
/// <param name="DeviceId">The device's id: a random UUID made once per data folder and kept in its analytics database.</param>
/// <param name="DeviceName">The name a teacher gave the device, such as "Room 4 tablet 2"; null until one is given.</param>
/// <param name="Bundle">The open book's bundle name.</param>
/// <param name="StoryDocument">The open book's story document, such as "cat_en_1.json".</param>
/// <param name="Language">The open book's language as the command line writes it: "english" or "swahili".</param>
/// <param name="Level">The open book's reading level.</param>
/// <param name="Clock">"real" for the device's own clock, "stepped" for the headless stepped clock, whose dates are not real.</param>
public sealed record AnalyticsContext(
    string? DeviceId,
    string? DeviceName,
    string? Bundle,
    string? StoryDocument,
    string? Language,
    long? Level,
    string? Clock)
{
    /// <summary>The clock kind of a run on the device's own clock.</summary>
    public const string RealClock = "real";

    /// <summary>The clock kind of a run on the headless stepped clock.</summary>
    public const string SteppedClock = "stepped";

    /// <summary>The moment the event happened, in UTC, by the clock that dated it.</summary>
    public DateTime? TimeUtc { get; init; }

    /// <summary>
    /// The device's offset from UTC at that moment, in minutes (180 in Nairobi, -300 in New York in winter): the local
    /// time the event's own time texts were written in is <see cref="TimeUtc"/> plus this.
    /// </summary>
    public int? UtcOffsetMinutes { get; init; }

    /// <summary>No context at all.</summary>
    public static AnalyticsContext None { get; } = new(null, null, null, null, null, null, null);

    /// <summary>This context dated at <paramref name="localNow"/>, a local time of the device: its UTC time and the offset from UTC then.</summary>
    public AnalyticsContext At(DateTime localNow)
    {
        // A local time of the clock converts to UTC by the device's zone, ambiguous hours of a daylight-saving change
        // included, and the offset is what separates the two readings of that one moment.
        var utc = localNow.Kind == DateTimeKind.Utc ? localNow : localNow.ToUniversalTime();
        var offset = DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified) - DateTime.SpecifyKind(utc, DateTimeKind.Unspecified);
        return this with { TimeUtc = utc, UtcOffsetMinutes = (int)Math.Round(offset.TotalMinutes) };
    }
}
