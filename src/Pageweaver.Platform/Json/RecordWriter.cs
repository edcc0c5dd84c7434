using System.Buffers;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>
/// Writes a record as JSON that <see cref="RecordReader"/> reads back to the same values: every field the reader
/// fills, under its exact name, in declaration order, and nothing else. Enumerations are written as integers; a null
/// text is written as null; a null record, array or list is left out, since the reader takes a null there for a
/// missing key.
/// </summary>
public static class RecordWriter
{
    /// <summary>The JSON text of <paramref name="record"/>; null gives the JSON literal null.</summary>
    /// <param name="record">The record to write.</param>
    /// <param name="options">How the text is laid out and escaped.</param>
    /// <exception cref="ArgumentException">The value is not a record, or a number field holds a value JSON cannot hold (NaN or infinity).</exception>
    public static string ToJson(object? record, JsonWriterOptions options = default)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, options))
        {
            Write(json, record);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes <paramref name="record"/> as one JSON value at the writer's current place.</summary>
    /// <param name="json">Where the value goes.</param>
    /// <param name="record">The record to write; null writes the JSON literal null.</param>
    /// <exception cref="ArgumentException">The value is not a record, or a number field holds a value JSON cannot hold (NaN or infinity).</exception>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The native build keeps every member of the assemblies that declare records.")]
    public static void Write(Utf8JsonWriter json, object? record)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (record is null)
        {
            json.WriteNullValue();
            return;
        }

        var shape = ValueReaders.RecordFor(record.GetType()) as IRecordShape ?? throw new ArgumentException(
            $"{record.GetType()} is not a record type: a record is a class with a public parameterless constructor, or a struct, with public fields.",
            nameof(record));
        WriteRecord(json, record, shape);
    }

    private static void WriteRecord(Utf8JsonWriter json, object record, IRecordShape shape)
    {
        json.WriteStartObject();
        foreach (var slot in shape.Slots)
        {
            var value = slot.Field.GetValue(record);
            if (value is null && slot.NullKeepsDefault)
            {
                continue;
            }

            json.WritePropertyName(slot.Utf8Name);
            WriteValue(json, value, slot.Field.FieldType, slot.Field);
        }

        json.WriteEndObject();
    }

    // The declared type, not the value's own, chooses how a record is written, as it chooses how it is read.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The native build keeps every member of the assemblies that declare records.")]
    private static void WriteValue(Utf8JsonWriter json, object? value, Type type, FieldInfo field)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case int number:
                json.WriteNumberValue(number);
                break;
            case long number:
                json.WriteNumberValue(number);
                break;
            case float number:
                json.WriteNumberValue(float.IsFinite(number) ? number : throw NotFinite(field, number));
                break;
            case double number:
                json.WriteNumberValue(double.IsFinite(number) ? number : throw NotFinite(field, number));
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case Enum member when Enum.GetUnderlyingType(type) == typeof(ulong):
                json.WriteNumberValue(Convert.ToUInt64(member, provider: null));
                break;
            case Enum member:
                json.WriteNumberValue(Convert.ToInt64(member, provider: null));
                break;
            case IList items:
                var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                json.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(json, item, elementType, field);
                }

                json.WriteEndArray();
                break;
            default:
                WriteRecord(json, value, (IRecordShape)ValueReaders.RecordFor(type)!);
                break;
        }
    }

    private static ArgumentException NotFinite(FieldInfo field, object number) =>
        new($"The field {field.DeclaringType?.Name}.{field.Name} holds {number}, which a JSON number cannot hold.");
}
