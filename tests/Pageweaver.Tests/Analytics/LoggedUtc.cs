using System.Globalization;
using System.Text.RegularExpressions;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// Puts into an expected usage log the UTC times the log keeps beside its local times, for a session whose events all
/// happened at one moment: each touch gets that moment as "timeUtc", each visit that moment less its time spent as
/// "inTimeUtc".
/// </summary>
internal static partial class LoggedUtc
{
    /// <summary>The expected log <paramref name="log"/> with its UTC times for events sent at the local time <paramref name="local"/>.</summary>
    public static string At(DateTime local, string log)
    {
        var utc = local.ToUniversalTime();
        log = Touch().Replace(log, m => $"{m.Value[..^1]},\"timeUtc\":\"{Format(utc)}\"}}");
        return Visit().Replace(log, m =>
            $"{m.Value[..^1]},\"inTimeUtc\":\"{Format(utc.AddSeconds(-double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)))}\"}}");
    }

    private static string Format(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    [GeneratedRegex("""\{"time":"[^"]*","label":"[^"]*"\}""")]
    private static partial Regex Touch();

    [GeneratedRegex("""\{"inTime":"[^"]*","timeSpent":"([^"]*)"\}""")]
    private static partial Regex Visit();
}
