namespace Pageweaver.Platform.Json;

/// <summary>A record type's reader, given its fields once they are resolved (a record may hold fields of its own type).</summary>
internal interface IRecordShape
{
    /// <summary>Sets the fields the record reads, in declaration order.</summary>
    void SetSlots(FieldSlot[] slots);
}
