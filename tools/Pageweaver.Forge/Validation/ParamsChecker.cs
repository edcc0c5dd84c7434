using System.Text.Json;

namespace Pageweaver.Forge.Validation;

/// <summary>
/// Checks a trigger's <c>Params</c> text against the parameter record of its type: valid JSON, an object,
/// and every key that the record reads holding a value of the record field's kind.
/// </summary>
internal static class ParamsChecker
{
    private enum Value { Number, Integer, Boolean, Text, Vector }

    private static readonly Dictionary<string, Value> Tween = new()
    {
        ["duration"] = Value.Number, ["speed"] = Value.Number, ["Reset"] = Value.Boolean, ["YoYo"] = Value.Boolean,
        ["EndValues"] = Value.Vector, ["StartValues"] = Value.Vector, ["AllowInterrupt"] = Value.Boolean,
    };

    private static readonly Dictionary<int, Dictionary<string, Value>> Keys = new()
    {
        [6] = new() { ["pageNumber"] = Value.Integer, ["deactivateNextButton"] = Value.Boolean, ["AllowInterrupt"] = Value.Boolean },
        [7] = new() { ["AnimationName"] = Value.Text, ["AllowInterrupt"] = Value.Boolean },
        [8] = new(Tween) { ["ScaleMultiplier"] = Value.Number },
        [9] = Tween,
        [10] = Tween,
        [11] = Tween,
    };

    /// <summary>Whether the trigger type reads its <c>Params</c> at all (Navigation, Animation, Highlight, Move, Rotate, Scale).</summary>
    public static bool IsRead(int triggerType) => Keys.ContainsKey(triggerType);

    /// <summary>What is wrong with the text for the trigger type, or null when the reader can read it and build from it.</summary>
    public static string? Problem(int triggerType, string text, out JsonElement parsed)
    {
        parsed = default;
        if (!Keys.TryGetValue(triggerType, out var keys))
            return null;
        if (string.IsNullOrEmpty(text))
            return "Params is empty, so the reader skips the trigger and builds nothing.";
        try
        {
            using var document = JsonDocument.Parse(text);
            parsed = document.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            return $"Params is not valid JSON ({ex.Message}).";
        }
        if (parsed.ValueKind != JsonValueKind.Object)
            return "Params is not a JSON object.";
        foreach (var property in parsed.EnumerateObject())
        {
            if (keys.TryGetValue(property.Name, out var kind) && !Fits(property.Value, kind))
                return $"Params key \"{property.Name}\" needs {Describe(kind)}, not {property.Value.GetRawText()}.";
        }
        return null;
    }

    private static bool Fits(JsonElement value, Value kind) => kind switch
    {
        Value.Number => value.ValueKind == JsonValueKind.Number,
        Value.Integer => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
        Value.Boolean => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        Value.Text => value.ValueKind is JsonValueKind.String or JsonValueKind.Null,
        Value.Vector => value.ValueKind == JsonValueKind.Object
            && value.EnumerateObject().Where(p => p.Name is "x" or "y" or "z").All(p => p.Value.ValueKind == JsonValueKind.Number),
        _ => false,
    };

    private static string Describe(Value kind) => kind switch
    {
        Value.Number => "a number",
        Value.Integer => "a whole number",
        Value.Boolean => "true or false",
        Value.Text => "a text",
        _ => "an object with the numbers x, y and z",
    };
}
