/*
 * Turns single JSON values into typed ones: each reader checks the value's kind first and returns
 * false when the shape does not fit. The vector and colour readers go through TryFloats, which
 * uses TryFloat for its items, so the rule that numbers must be finite holds for every component.
 * No state is kept, and the readers that take only a value match the JsonTryRead delegate.
 */
using System.Numerics;
using System.Text.Json;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Platform.Assets;

/// <summary>Reads the small value shapes asset files use: numbers, flags, texts and number arrays as vectors, rectangles and colours.</summary>
internal static class JsonValues
{
    /// <summary>
    /// The kind check comes first because JsonElement.TryGetProperty throws on anything but an
    /// object. A property written as null counts as absent.
    /// </summary>
    public static bool TryGetProperty(JsonElement element, string key, out JsonElement value)
    {
        value = default;
        return element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
    }

    public static bool TryString(JsonElement value, out string text)
    {
        text = value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
        return value.ValueKind == JsonValueKind.String;
    }

    public static bool TryFloat(JsonElement value, out float number)
    {
        number = 0;
        // A number too large for a float, such as 1e39, can parse as infinity, so parsing alone is
        // not enough.
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number);
    }

    public static bool TryInt(JsonElement value, out int number)
    {
        number = 0;
        // A fraction such as 1.5 or a number outside the int range, such as 3000000000, gives
        // false; nothing is rounded or wrapped.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }

    public static bool TryBool(JsonElement value, out bool flag)
    {
        flag = value.ValueKind == JsonValueKind.True;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    /// <summary>An array of exactly <paramref name="count"/> finite numbers.</summary>
    public static bool TryFloats(JsonElement value, int count, out float[] numbers)
    {
        numbers = new float[count];
        // Checking the length before the loop keeps the index inside the array. After a false
        // result the array may be partly filled.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            return false;
        }

        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (!TryFloat(item, out numbers[i++]))
            {
                return false;
            }
        }

        return true;
    }

    public static bool TryVector2(JsonElement value, out Vector2 vector)
    {
        bool ok = TryFloats(value, 2, out var n);
        vector = ok ? new Vector2(n[0], n[1]) : default;
        return ok;
    }

    public static bool TryVector3(JsonElement value, out Vector3 vector)
    {
        bool ok = TryFloats(value, 3, out var n);
        vector = ok ? new Vector3(n[0], n[1], n[2]) : default;
        return ok;
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a]; the values are kept as written.</summary>
    public static bool TryColor(JsonElement value, out Color color)
    {
        // Four numbers are tried first; an array of three fails on length and is read again as
        // opaque, so [1, 0, 0] becomes (1, 0, 0, 1).
        if (TryFloats(value, 4, out var n))
        {
            color = new Color(n[0], n[1], n[2], n[3]);
            return true;
        }

        bool ok = TryFloats(value, 3, out n);
        color = ok ? new Color(n[0], n[1], n[2], 1f) : default;
        return ok;
    }

    public static bool TryStrings(JsonElement value, out List<string> texts)
    {
        texts = [];
        if (value.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var item in value.EnumerateArray())
        {
            // One item that is not text fails the whole list, though the texts before it stay in
            // the result.
            if (!TryString(item, out var text))
            {
                return false;
            }

            texts.Add(text);
        }

        return true;
    }
}
