using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>
/// Fills a record type from JSON text by exact, case-sensitive public field names. Keys that match no field are
/// ignored; missing keys, and a JSON null for a record or array field, keep the constructor's defaults; a JSON null
/// for a string sets null; enumerations are read only from integers. Anything else that does not fit throws a
/// <see cref="RecordFormatException"/> naming the line, byte and field.
/// </summary>
/// <remarks>
/// A record is a class with a public parameterless constructor, or a struct, with public instance fields of type
/// int, long, float, double, bool, string, an enumeration, a record, or <c>T[]</c> or <see cref="List{T}"/> of these.
/// Readonly fields, fields marked <see cref="NonSerializedAttribute"/> (kept in memory only) and fields of other
/// types are never read. A JSON null inside an array of records gives a record with its defaults.
/// <see cref="RecordWriter"/> writes records field for field as this reads them.
/// </remarks>
public static class RecordReader
{
    /// <summary>The deepest nesting of objects and arrays accepted, so that hostile text cannot exhaust the stack.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonReaderOptions Options = new() { MaxDepth = MaxDepth };

    /// <summary>Reads a new <typeparamref name="T"/> from <paramref name="json"/>; empty text or a JSON null gives no record.</summary>
    /// <exception cref="RecordFormatException">The text is not valid JSON or a value does not fit its field.</exception>
    public static T? FromJson<[DynamicallyAccessedMembers(ValueReaders.RecordMembers)] T>(string json)
        where T : class, new() => (T?)FromJson(json, typeof(T));

    /// <summary>Reads a new record of <paramref name="recordType"/> from <paramref name="json"/>; empty text or a JSON null gives no record.</summary>
    /// <exception cref="RecordFormatException">The text is not valid JSON or a value does not fit its field.</exception>
    /// <exception cref="ArgumentException"><paramref name="recordType"/> is not a record type (no public fields, or no public parameterless constructor).</exception>
    public static object? FromJson(string json, [DynamicallyAccessedMembers(ValueReaders.RecordMembers)] Type recordType)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(recordType);
        var shape = ValueReaders.RecordFor(recordType) ?? throw new ArgumentException(
            $"{recordType} is not a record type: a record is a class with a public parameterless constructor, or a struct, with public fields.",
            nameof(recordType));
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(json));
        try
        {
            var utf8 = buffer.AsMemory(0, Encoding.UTF8.GetBytes(json, buffer));
            var context = new ReadContext(utf8);
            var reader = new Utf8JsonReader(utf8.Span, Options);
            try
            {
                reader.Read();
                var record = reader.TokenType == JsonTokenType.Null ? null : shape.ReadBoxed(ref reader, context);

                // Reading on past the record fails on anything but white space after it.
                reader.Read();
                return record;
            }
            catch (JsonException exception)
            {
                throw RecordFormatException.FromJsonException(exception, context.Path);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
