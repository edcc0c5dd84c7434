using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>
/// Finds the reader for a field type and keeps it: built once per type, shared by every later read.
/// Readable types: int, long, float, double, bool, string, enumerations, records, and <c>T[]</c> or
/// <see cref="List{T}"/> of any of these. Fields of other types are left out of their record.
/// </summary>
/// <remarks>
/// A reader of a value type (an enumeration or a struct record) is made from code compiled for that type: the
/// native build has no JIT to make it at run time, so such types are made known first through
/// <see cref="RecordValueTypes"/>. Readers of records that are classes, and of arrays and lists, share compiled code.
/// The record types' fields and constructors are found by reflection: the entry points ask the trimmer to keep
/// those of the types they are given, and the native build keeps every member of the assemblies that declare records.
/// </remarks>
internal static class ValueReaders
{
    /// <summary>The members of a record type the reader finds by reflection.</summary>
    public const DynamicallyAccessedMemberTypes RecordMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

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

    // The value types made known ahead of use, with what makes their readers.
    private static readonly Dictionary<Type, Func<ValueReader>> Known = [];

    /// <summary>The reader for <paramref name="type"/>, or null when values of that type are not read.</summary>
    public static ValueReader? For([DynamicallyAccessedMembers(RecordMembers)] Type type)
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
    public static ValueReader? RecordFor([DynamicallyAccessedMembers(RecordMembers)] Type type) => For(type) is { } reader && reader is IRecordShape ? reader : null;

    /// <summary>Makes known a value type a record may hold, with the reader made for it; arrays and lists of it follow.</summary>
    public static void Add(Type type, Func<ValueReader> make)
    {
        lock (Gate)
        {
            Known[type] = make;
        }
    }

    /// <summary>True when the value type <paramref name="type"/> was made known through <see cref="Add"/>.</summary>
    public static bool IsKnown(Type type)
    {
        lock (Gate)
        {
            return Known.ContainsKey(type);
        }
    }

    // A record is a class with a public parameterless constructor, or a struct, with at least one readable field.
    private static bool IsRecord([DynamicallyAccessedMembers(RecordMembers)] Type type)
    {
        var constructible = type.IsValueType
            ? !type.IsPrimitive && !type.IsEnum && Nullable.GetUnderlyingType(type) is null
            : type.IsClass && !type.IsAbstract && !type.IsArray && type != typeof(string) && type != typeof(object)
              && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;
        return constructible && !type.ContainsGenericParameters && ReadableFields(type).Any();
    }

    // Field types reach here from FieldInfo.FieldType, which the trimmer cannot follow; the native build keeps every
    // member of the assemblies that declare records, so their fields and constructors are there to be found.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The native build keeps every member of the assemblies that declare records.")]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = "The native build keeps every member of the assemblies that declare records.")]
    private static ValueReader? Resolve([DynamicallyAccessedMembers(RecordMembers)] Type type)
    {
        if (Published.TryGetValue(type, out var reader) || Building.TryGetValue(type, out reader))
        {
            return reader;
        }

        if (Known.TryGetValue(type, out var make))
        {
            reader = make();
        }
        else if (type.IsEnum)
        {
            reader = MadeAtRunTime(typeof(EnumValueReader<>), type);
        }
        else if (type.IsSZArray)
        {
            var elementType = type.GetElementType()!;
            reader = Resolve(elementType) is { } element ? element.ArrayReader() ?? OverClass(typeof(ArrayValueReader<>), elementType, element) : null;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            reader = Resolve(elementType) is { } element ? element.ListReader() ?? OverClass(typeof(ListValueReader<>), elementType, element) : null;
        }
        else if (IsRecord(type))
        {
            reader = type.IsValueType ? MadeAtRunTime(typeof(RecordShape<>), type) : OverClass(typeof(RecordShape<>), type);
        }

        if (reader is IRecordShape shape)
        {
            // Listed before its fields are resolved, so that a record that holds its own type finds itself.
            Building[type] = reader;
            var slots = new List<FieldSlot>();
            foreach (var field in ReadableFields(type))
            {
                if (Resolve(field.FieldType) is { } fieldReader)
                {
                    slots.Add(fieldReader.CreateSlot(field));
                }
            }

            shape.SetSlots([.. slots]);
        }

        Building[type] = reader;
        return reader;
    }

    // Public instance fields that a document may set; [NonSerialized] marks a field kept in memory only.
    private static IEnumerable<FieldInfo> ReadableFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false));

    // A reader over a class (a class record, or an array or list of them or of arrays) is an instantiation of code
    // shared by every class, which the native build has whatever the class.
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only classes come here, and generic code over classes is shared.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "The readers' type parameters ask for no member the argument does not keep.")]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The readers' constructors are kept with the readers, which are the reader's own types.")]
    private static ValueReader OverClass(Type definition, [DynamicallyAccessedMembers(RecordMembers)] Type argument, params object[] constructorArguments) =>
        (ValueReader)Activator.CreateInstance(definition.MakeGenericType(argument), constructorArguments)!;

    // A value type that was not made known can only have its reader made where code can be made at run time; the
    // native build says which type is missing instead.
    private static ValueReader MadeAtRunTime(Type definition, [DynamicallyAccessedMembers(RecordMembers)] Type argument) =>
        RuntimeFeature.IsDynamicCodeSupported
            ? MakeGeneric(definition, argument)
            : throw new NotSupportedException($"{argument} is a value type in a record that was not made known to the reader (RecordValueTypes).");

    [RequiresDynamicCode("Makes a generic reader over a value type.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Called only where code is made at run time, a build that trims nothing.")]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Called only where code is made at run time, a build that trims nothing.")]
    private static ValueReader MakeGeneric(Type definition, [DynamicallyAccessedMembers(RecordMembers)] Type argument) =>
        (ValueReader)Activator.CreateInstance(definition.MakeGenericType(argument))!;
}
