namespace Pageweaver.Platform.Json;

/// <summary>A record type's reader (and the shape its writer walks), given its fields once they are resolved (a record may hold fields of its own type).</summary>
internal interface IRecordShape
{
    /// <summary>The fields the record reads, in declaration order: the ones a document of it holds.</summary>
    IReadOnlyList<FieldSlot> Slots { get; }

    /// <summary>Sets the fields the record reads, in declaration order.</summary>
    void SetSlots(FieldSlot[] slots);
}
