using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>One public field of a record type, matched by its exact name in JSON.</summary>
internal abstract class FieldSlot(FieldInfo field)
{
    /// <summary>The record's field itself, through which the writer takes its value.</summary>
    public FieldInfo Field { get; } = field;

    /// <summary>The field's name, the JSON key that fills it.</summary>
    public string Name { get; } = field.Name;

    /// <summary>The field's name in UTF-8, compared with the JSON key as it stands in the text.</summary>
    public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(field.Name);

    /// <summary>True when a JSON null for this field reads as a missing key, so the field keeps its default.</summary>
    public abstract bool NullKeepsDefault { get; }

    /// <summary>Reads the value at the reader's current token into this field of <paramref name="record"/>.</summary>
    public abstract void Read(ref Utf8JsonReader json, object record, ReadContext context);
}
