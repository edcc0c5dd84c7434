using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>
/// Finds the reader for a field type and keeps it: built once per type, shared by every later read.
/// Readable types: int, long, float, double, bool, string, enumerations, records, and <c>T[]</c> or
/// <see cref="List{T}"/> of any of these. Fields of other types are left out of their record.
/// </summary>
internal static class ValueReaders
{
    private static readonly ConcurrentDictionary<Type, ValueReader?> Published = new(new Dictionary<Type, ValueReader?>
    {
        [typeof(int)] = new NumberValueReader<int>(
            "a whole number (int)", "is not a whole number that fits an int", (ref Utf8JsonReader json, out int value) => json.TryGetInt32(out value)),
        [typeof(long)] = new NumberValueReader<long>(
            "a whole number (long)", "is not a whole number that fits a long", (ref Utf8JsonReader json, out long value) => json.TryGetInt64(out value)),

        // The JSON reader turns a number beyond the float or double range into infinity rather than refusing it.
        [typeof(float)] = new NumberValueReader<float>(
            "a number (float)", "is out of range for a float", (ref Utf8JsonReader json, out float value) => json.TryGetSingle(out value) && float.IsFinite(value)),
        [typeof(double)] = new NumberValueReader<double>(
            "a number (double)", "is out of range for a double", (ref Utf8JsonReader json, out double value) => json.TryGetDouble(out value) && double.IsFinite(value)),
        [typeof(bool)] = new BooleanValueReader(),
        [typeof(string)] = new StringValueReader(),
    });

    // Readers under construction: a record's shape is listed before its fields are resolved, so a record that
    // holds its own type finds itself; nothing is published until the whole set is complete.
    private static readonly Dictionary<Type, ValueReader?> Building = [];
    private static readonly Lock Gate = new();

    /// <summary>The reader for <paramref name="type"/>, or null when values of that type are not read.</summary>
    public static ValueReader? For(Type type)
    {
        if (Published.TryGetValue(type, out var known))
        {
            return known;
        }

        lock (Gate)
        {
            try
            {
                var reader = Resolve(type);
                foreach (var (builtType, built) in Building)
                {
                    Published.TryAdd(builtType, built);
                }

                return reader;
            }
            finally
            {
                Building.Clear();
            }
        }
    }

    /// <summary>The reader for the record type <paramref name="type"/>, or null when it is not a record type.</summary>
    public static ValueReader? RecordFor(Type type) => For(type) is { } reader && reader is IRecordShape ? reader : null;

    // A record is a class with a public parameterless constructor, or a struct, with at least one readable field.
    private static bool IsRecord(Type type)
    {
        var constructible = type.IsValueType
            ? !type.IsPrimitive && !type.IsEnum && Nullable.GetUnderlyingType(type) is null
            : type.IsClass && !type.IsAbstract && !type.IsArray && type != typeof(string) && type != typeof(object)
              && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;
        return constructible && !type.ContainsGenericParameters && ReadableFields(type).Any();
    }

    private static ValueReader? Resolve(Type type)
    {
        if (Published.TryGetValue(type, out var reader) || Building.TryGetValue(type, out reader))
        {
            return reader;
        }

        if (type.IsEnum)
        {
            reader = Make(typeof(EnumValueReader<>), type);
        }
        else if (type.IsSZArray)
        {
            reader = Resolve(type.GetElementType()!) is { } element ? Make(typeof(ArrayValueReader<>), type.GetElementType()!, element) : null;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            reader = Resolve(elementType) is { } element ? Make(typeof(ListValueReader<>), elementType, element) : null;
        }
        else if (IsRecord(type))
        {
            reader = Make(typeof(RecordShape<>), type);
            Building[type] = reader;
            var slots = new List<FieldSlot>();
            foreach (var field in ReadableFields(type))
            {
                if (Resolve(field.FieldType) is { } fieldReader)
                {
                    slots.Add(fieldReader.CreateSlot(field));
                }
            }

            ((IRecordShape)reader).SetSlots([.. slots]);
        }

        Building[type] = reader;
        return reader;
    }

    // Public instance fields that a document may set; [NonSerialized] marks a field kept in memory only.
    private static IEnumerable<FieldInfo> ReadableFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false));

    private static ValueReader Make(Type definition, Type argument, params object[] constructorArguments) =>
        (ValueReader)Activator.CreateInstance(definition.MakeGenericType(argument), constructorArguments)!;
}
