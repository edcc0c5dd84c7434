namespace Pageweaver.Analytics;

/// <summary>
/// What is stored beside an event without being one of its parameters: the device, the book with its language and
/// level, and the kind of clock that dated it. Every field is null where it does not apply (shelf events have no book)
/// or was not known (events stored before the context was kept).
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

    /// <summary>No context at all.</summary>
    public static AnalyticsContext None { get; } = new(null, null, null, null, null, null, null);
}
