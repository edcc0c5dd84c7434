using System.Reflection;
using Pageweaver.Platform.Json;
using Pageweaver.Shelf;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Tests;

/// <summary>
/// The native build reads only the value types made known to the record reader; one a document record gains without
/// being made known would fail there alone, so every record the reader reads is walked here for them.
/// </summary>
public sealed class ReaderRecordValueTypesTests
{
    public static TheoryData<Type> DocumentRecords()
    {
        var records = new TheoryData<Type> { typeof(StoryBookJson), typeof(CatalogueEntry) };
        foreach (var trigger in Enum.GetValues<TriggerType>())
        {
            if (LoadAssetFromJSON.GetParamsType(trigger) is { } parameters)
            {
                records.Add(parameters);
            }
        }

        return records;
    }

    [Theory]
    [MemberData(nameof(DocumentRecords))]
    public void Every_enumeration_and_struct_a_document_isRecordholds_is_made_known_to_the_isRecordreader(Type record)
    {
        var unknown = ValueTypesWithin(record).Where(type => !RecordValueTypes.IsKnown(type)).Select(type => type.FullName).ToList();

        Assert.Empty(unknown);
    }

    [Fact]
    public void The_walk_finds_the_value_types_of_the_story_document()
    {
        var found = ValueTypesWithin(typeof(StoryBookJson)).ToList();

        Assert.Contains(typeof(TriggerType), found);
        Assert.Contains(typeof(TriggerInvokerType), found);
    }

    // The types the record reader reads below a record, as it walks them: public instance fields that are not
    // readonly nor [NonSerialized], through arrays, lists and the records they hold.
    private static HashSet<Type> ValueTypesWithin(Type record)
    {
        var found = new HashSet<Type>();
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>([record]);
        while (pending.TryPop(out var type))
        {
            if (!seen.Add(type) || type.IsPrimitive || type == typeof(string))
            {
                continue;
            }

            if (type.IsSZArray)
            {
                pending.Push(type.GetElementType()!);
                continue;
            }

            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                pending.Push(type.GetGenericArguments()[0]);
                continue;
            }

            if (type.IsEnum)
            {
                found.Add(type);
                continue;
            }

            var isRecord = type.IsValueType || (type.IsClass && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null);
            if (!isRecord)
            {
                continue;
            }

            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(field => !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                .ToList();
            if (type.IsValueType && fields.Count > 0 && Nullable.GetUnderlyingType(type) is null)
            {
                found.Add(type);
            }

            foreach (var field in fields)
            {
                pending.Push(field.FieldType);
            }
        }

        return found;
    }
}
