using System.Text;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>One public field of a record type, matched by its exact name in JSON.</summary>
internal abstract class FieldSlot(string name)
{
    /// <summary>The field's name, the JSON key that fills it.</summary>
    public string Name { get; } = name;

    /// <summary>The field's name in UTF-8, compared with the JSON key as it stands in the text.</summary>
    public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(name);

    /// <summary>Reads the value at the reader's current token into this field of <paramref name="record"/>.</summary>
    public abstract void Read(ref Utf8JsonReader json, object record, ReadContext context);
}
