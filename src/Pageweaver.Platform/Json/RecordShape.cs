using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>
/// Reads a record (a class or struct with public fields) from a JSON object: each key fills the public field of
/// exactly that name; other keys are skipped; fields without a key keep what the constructor gave them.
/// </summary>
internal sealed class RecordShape<T> : ElementValueReader<T>, IRecordShape
    where T : new()
{
    private FieldSlot[] slots = [];

    /// <inheritdoc />
    public override string Description => $"an object ({typeof(T).Name})";

    /// <inheritdoc />
    public override bool NullKeepsDefault => true;

    /// <inheritdoc />
    public IReadOnlyList<FieldSlot> Slots => slots;

    /// <inheritdoc />
    public void SetSlots(FieldSlot[] fieldSlots) => slots = fieldSlots;

    /// <inheritdoc />
    public override T Read(ref Utf8JsonReader json, ReadContext context)
    {
        if (json.TokenType != JsonTokenType.StartObject)
        {
            throw context.WrongKind(ref json, Description);
        }

        // A struct is filled in its box, so that the compiled setters reach it, and copied out at the end.
        object record = new T();
        var fields = slots;
        var next = 0;
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            var slot = Find(ref json, fields, ref next);
            if (slot is null)
            {
                json.Read();
                json.Skip();
                continue;
            }

            // The field is entered before its value is read, so a value cut short is reported under the field's name.
            context.EnterField(slot.Name);
            json.Read();
            slot.Read(ref json, record, context);
            context.Leave();
        }

        return (T)record;
    }

    /// <inheritdoc />
    public override T ReadNull(ref Utf8JsonReader json, ReadContext context) => new();

    private static FieldSlot? Find(ref Utf8JsonReader json, FieldSlot[] fields, ref int next)
    {
        // Documents are written in declaration order, so the search starts after the field matched last.
        for (var tried = 0; tried < fields.Length; tried++)
        {
            var i = next + tried;
            if (i >= fields.Length)
            {
                i -= fields.Length;
            }

            if (json.ValueTextEquals(fields[i].Utf8Name))
            {
                next = i + 1 == fields.Length ? 0 : i + 1;
                return fields[i];
            }
        }

        return null;
    }
}
