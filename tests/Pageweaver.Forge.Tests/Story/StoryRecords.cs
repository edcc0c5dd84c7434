using System.Reflection;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Story;

/// <summary>
/// Generates story documents with a value in every field a document holds, found by reflection so that a field
/// added to a record is generated without a word here; a field of a type this class cannot generate fails loudly.
/// </summary>
public static class StoryRecords
{
    /// <summary>Story documents; arrays hold a few elements each so that a whole book stays small.</summary>
    public static Arbitrary<StoryBookJson> Story() => Arb.From(For(typeof(StoryBookJson)).Select(story => (StoryBookJson)story).Resize(4));

    // The fields a document holds: public, writable and not kept in memory only.
    private static IEnumerable<FieldInfo> DocumentFields(Type record) =>
        record.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false));

    private static Gen<object> For(Type type)
    {
        if (type == typeof(int))
            return Boxed(Gen.Frequency((4, ArbMap.Default.GeneratorFor<int>()), (1, Gen.Elements(int.MinValue, int.MaxValue))));
        if (type == typeof(long))
            return Boxed(Gen.Frequency((4, ArbMap.Default.GeneratorFor<long>()), (1, Gen.Elements(long.MinValue, long.MaxValue))));
        if (type == typeof(float))
            return Boxed(ArbMap.Default.GeneratorFor<float>().Where(float.IsFinite));
        if (type == typeof(double))
            return Boxed(ArbMap.Default.GeneratorFor<double>().Where(double.IsFinite));
        if (type == typeof(bool))
            return Boxed(ArbMap.Default.GeneratorFor<bool>());
        if (type == typeof(string))
            return Boxed(Text().OrNull());
        if (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int))
            return ArbMap.Default.GeneratorFor<int>().Select(value => Enum.ToObject(type, value));
        if (type.IsSZArray)
            return Gen.ListOf(Gen.Sized(size => For(type.GetElementType()!).Resize(size / 2))).Select(items => ArrayOf(type.GetElementType()!, items));
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
            return Record(type);
        throw new NotSupportedException($"A story document field of type {type} has no generator; add one here.");
    }

    private static Gen<object> Record(Type type)
    {
        var fields = DocumentFields(type).ToArray();
        return Gen.CollectToArray(fields.Select(field => For(field.FieldType))).Select(values =>
        {
            var record = Activator.CreateInstance(type)!;
            for (var i = 0; i < fields.Length; i++)
                fields[i].SetValue(record, values[i]);
            return record;
        });
    }

    // Texts are valid UTF-16, as every text a document is made from is; lone surrogates become U+FFFD.
    private static Gen<string> Text() =>
        ArbMap.Default.GeneratorFor<string>().Where(text => text is not null).Select(text => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text)));

    private static object ArrayOf(Type element, IEnumerable<object> items)
    {
        var list = items.ToList();
        var array = Array.CreateInstance(element, list.Count);
        for (var i = 0; i < list.Count; i++)
            array.SetValue(list[i], i);
        return array;
    }

    private static Gen<object> Boxed<T>(Gen<T> gen) => gen.Select(value => (object)value!);
}
