using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Pageweaver.Analytics;

/// <summary>
/// An event's parameters as the server keeps them: one JSON object from name to value, which the views read
/// directly, and beside it the parameters exactly as stored on the tablet only where the object cannot say it all
/// (a repeated name, an order other than the usual one, a double the object would read back as an integer). Text
/// goes through <see cref="ServerText"/>, so no value makes the server refuse its batch.
/// </summary>
public static class ServerParameters
{
    /// <summary>
    /// The order the reader's events give their parameters in; an object read back lists its names in this order
    /// (any other name after them), so parameters sent in it need no exact copy.
    /// </summary>
    public static readonly string[] UsualOrder =
    [
        "TABLET_ID", "APP_ID", "SECTION_ID", "LABEL", "SELECTION", "CORRECT_ANSWER", "FOIL", "TIME_OF_RESPONSE",
        "WORDS_READ", "WORDS_OFFERED", "WORDS_SKIPPED", "TIME_ENTER", "TIME_OF_TOUCH", "TIME_SPENT", "WORDS_CORRECT_PER_MINUTE",
    ];

    private const int OtherName = 1000;

    /// <summary>
    /// The server's forms of the parameters: the object, and the exact list (the tablet's stored form, its text made
    /// safe) or null when the object reads back as the same parameters in the same order.
    /// </summary>
    public static (string Object, string? AsSent) Encode(IReadOnlyList<AnalyticsParameter> parameters)
    {
        var safe = parameters.Select(Safe).ToArray();
        var buffer = new ArrayBufferWriter<byte>(256);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var exact = true;
        var previousRank = -1;
        using (var writer = AnalyticsStore.CreateWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var parameter in safe)
            {
                var rank = Rank(parameter.Name);
                exact &= seen.Add(parameter.Name) && rank > previousRank && ReadsBackAsItself(parameter);
                previousRank = rank;
                writer.WritePropertyName(parameter.Name);
                AnalyticsStore.WriteValue(writer, parameter);
            }

            writer.WriteEndObject();
        }

        var json = Encoding.UTF8.GetString(buffer.WrittenSpan);
        return (json, exact ? null : AnalyticsStore.Encode(safe, new ArrayBufferWriter<byte>(256)));
    }

    /// <summary>
    /// Reads the parameters back from the server's forms: the exact list where there is one, else the object in the
    /// usual order; false with the reason when neither can be read.
    /// </summary>
    public static bool TryDecode(string objectJson, string? asSent, out AnalyticsParameter[] parameters, out string problem)
    {
        if (asSent is not null)
        {
            return AnalyticsStore.TryDecode(asSent, out parameters, out problem);
        }

        parameters = [];
        problem = string.Empty;
        try
        {
            using var document = JsonDocument.Parse(objectJson);
            var read = new List<AnalyticsParameter>();
            foreach (var property in document.RootElement.EnumerateObject().OrderBy(p => Rank(p.Name)))
            {
                var value = property.Value;
                read.Add(value.ValueKind switch
                {
                    JsonValueKind.String => AnalyticsParameter.String(property.Name, value.GetString()!),
                    JsonValueKind.Number when IsWhole(value.GetRawText()) && value.TryGetInt64(out var whole) => AnalyticsParameter.Integer(property.Name, whole),
                    JsonValueKind.Number => AnalyticsParameter.Double(property.Name, value.GetDouble()),
                    var other => throw new FormatException($"{property.Name} is {other.ToString().ToLowerInvariant()}, not a number or a text"),
                });
            }

            parameters = read.ToArray();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The SQL expression that gives a name's place in <see cref="UsualOrder"/>, for the layout's migration.</summary>
    internal static string RankSql(string name) =>
        "CASE " + name + string.Concat(UsualOrder.Select((n, i) => $" WHEN '{n}' THEN {i}")) + $" ELSE {OtherName} END";

    private static int Rank(string name)
    {
        var index = Array.IndexOf(UsualOrder, name);
        return index < 0 ? OtherName : index;
    }

    private static bool IsWhole(string raw) => raw.AsSpan().IndexOfAny(".eE") < 0;

    /// <summary>An integer or a text reads back as itself; a double only when its number form has a decimal point and no exponent.</summary>
    private static bool ReadsBackAsItself(AnalyticsParameter parameter) =>
        parameter.Kind != AnalyticsParameterKind.Double
        || (double.IsFinite(parameter.DoubleValue) && parameter.ValueText.Contains('.') && !parameter.ValueText.Contains('E'));

    /// <summary>The parameter with its name and text made safe for the server.</summary>
    internal static AnalyticsParameter Safe(AnalyticsParameter parameter)
    {
        var name = ServerText.Safe(parameter.Name);
        return parameter.Kind switch
        {
            AnalyticsParameterKind.String => AnalyticsParameter.String(name, ServerText.Safe(parameter.StringValue!)),
            AnalyticsParameterKind.Double => AnalyticsParameter.Double(name, parameter.DoubleValue),
            _ => AnalyticsParameter.Integer(name, parameter.IntegerValue),
        };
    }
}
