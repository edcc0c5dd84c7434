using System.Diagnostics.CodeAnalysis;

namespace Pageweaver.Platform.Json;

/// <summary>
/// The value types (enumerations and struct records) that records hold, made known to <see cref="RecordReader"/>
/// before it meets them: its readers of value types are compiled for each type, and the native build, which has no
/// JIT, has only the ones named here. Arrays and lists of a type named here are readable too.
/// </summary>
public static class RecordValueTypes
{
    /// <summary>Makes the enumeration <typeparamref name="TEnum"/> readable in records.</summary>
    public static void AddEnum<TEnum>()
        where TEnum : struct, Enum => ValueReaders.Add(typeof(TEnum), static () => new EnumValueReader<TEnum>());

    /// <summary>Makes the struct record <typeparamref name="T"/> readable in records.</summary>
    public static void AddStruct<[DynamicallyAccessedMembers(ValueReaders.RecordMembers)] T>()
        where T : struct => ValueReaders.Add(typeof(T), static () => new RecordShape<T>());

    /// <summary>True when <paramref name="type"/> was made known here.</summary>
    public static bool IsKnown(Type type) => ValueReaders.IsKnown(type);
}
