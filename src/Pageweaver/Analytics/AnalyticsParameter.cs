using System.Globalization;

namespace Pageweaver.Analytics;

/// <summary>One named parameter of an analytics event: a 64-bit integer, a double or a string.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, long integerValue, double doubleValue, string? stringValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        IntegerValue = integerValue;
        DoubleValue = doubleValue;
        StringValue = stringValue;
    }

    /// <summary>The parameter's name as sent, such as "TABLET_ID".</summary>
    public string Name { get; }

    /// <summary>Which of the three values the parameter carries.</summary>
    public AnalyticsParameterKind Kind { get; }

    /// <summary>The value of an integer parameter (0 for the other kinds).</summary>
    public long IntegerValue { get; }

    /// <summary>The value of a double parameter (0 for the other kinds).</summary>
    public double DoubleValue { get; }

    /// <summary>The value of a string parameter (null for the other kinds).</summary>
    public string? StringValue { get; }

    /// <summary>
    /// The value as culture-independent text: the digits of an integer; a double in round-trip form that always
    /// shows it is a double ("3.0", "12.5", "1E+20", "NaN"); a string as it is.
    /// </summary>
    public string ValueText => Kind switch
    {
        AnalyticsParameterKind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        AnalyticsParameterKind.Double => FormatDouble(DoubleValue),
        _ => StringValue!,
    };

    /// <summary>Makes an integer parameter.</summary>
    public static AnalyticsParameter Integer(string name, long value) => new(name, AnalyticsParameterKind.Integer, value, 0, null);

    /// <summary>Makes a double parameter.</summary>
    public static AnalyticsParameter Double(string name, double value) => new(name, AnalyticsParameterKind.Double, 0, value, null);

    /// <summary>Makes a string parameter; the value must be present (an empty text is a value).</summary>
    public static AnalyticsParameter String(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new AnalyticsParameter(name, AnalyticsParameterKind.String, 0, 0, value);
    }

    /// <summary>Shows the parameter as "NAME: kind = value", which is how test failures read best.</summary>
    public override string ToString() => $"{Name}: {Kind} = {ValueText}";

    private static string FormatDouble(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);

        // A whole double such as 3 would read back as an integer; the decimal point keeps its kind visible.
        return double.IsFinite(value) && !text.Contains('.') && !text.Contains('E') ? text + ".0" : text;
    }
}
