using System.Globalization;

namespace Pageweaver.Forge.Epub;

/// <summary>Reads the clock values of a media overlay's clip times, to the millisecond.</summary>
internal static class SmilClock
{
    /// <summary>
    /// The time in milliseconds of a full clock ("0:00:29.268"), a partial clock ("00:29.268") or a time count
    /// ("29.268s", "29268ms", "1.5min", "0.5h", "29.268"); null when the text is none of these. A time past the range of
    /// an int (some 596 hours) reads as <see cref="int.MaxValue"/>: it is past the end of every file, where it is cut.
    /// </summary>
    public static int? Milliseconds(string? text)
    {
        var value = text?.Trim() ?? "";
        if (value.Length == 0)
            return null;
        if (value.Contains(':'))
        {
            var parts = value.Split(':');
            if (parts.Length > 3 || !parts.All(p => p.Length > 0))
                return null;
            var seconds = 0.0;
            foreach (var part in parts)
            {
                if (!double.TryParse(part, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number))
                    return null;
                seconds = seconds * 60 + number;
            }
            return ToMilliseconds(seconds);
        }
        var (digits, scale) = value switch
        {
            _ when value.EndsWith("ms", StringComparison.Ordinal) => (value[..^2], 0.001),
            _ when value.EndsWith("min", StringComparison.Ordinal) => (value[..^3], 60.0),
            _ when value.EndsWith('h') => (value[..^1], 3600.0),
            _ when value.EndsWith('s') => (value[..^1], 1.0),
            _ => (value, 1.0),
        };
        return double.TryParse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var count)
            ? ToMilliseconds(count * scale)
            : null;
    }

    private static int? ToMilliseconds(double seconds) => seconds switch
    {
        < 0 or double.NaN => null,
        < int.MaxValue / 1000.0 => (int)Math.Round(seconds * 1000, MidpointRounding.AwayFromZero),
        _ => int.MaxValue,
    };
}
