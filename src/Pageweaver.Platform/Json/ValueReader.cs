using System.Reflection;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>Reads JSON values of one field type; the typed work is in <see cref="ValueReader{T}"/>.</summary>
internal abstract class ValueReader
{
    /// <summary>What a value of this type looks like in JSON, for messages ("a whole number (int)").</summary>
    public abstract string Description { get; }

    /// <summary>True when a JSON null for a field of this type reads as missing, so the field keeps its default.</summary>
    public virtual bool NullKeepsDefault => false;

    /// <summary>Reads the value at the reader's current token, which is not null, as an object.</summary>
    public abstract object? ReadBoxed(ref Utf8JsonReader json, ReadContext context);

    /// <summary>Makes the slot that reads this type into <paramref name="field"/> of a record.</summary>
    public abstract FieldSlot CreateSlot(FieldInfo field);

    /// <summary>The reader of arrays of this type from code compiled for it, or null when the array's reader is made from shared code instead.</summary>
    public virtual ValueReader? ArrayReader() => null;

    /// <summary>The reader of lists of this type from code compiled for it, or null when the list's reader is made from shared code instead.</summary>
    public virtual ValueReader? ListReader() => null;
}
