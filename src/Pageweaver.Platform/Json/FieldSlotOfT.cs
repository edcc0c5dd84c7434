using System.Reflection;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>A record field of type <typeparamref name="T"/>, filled through a compiled setter.</summary>
internal sealed class FieldSlot<T>(FieldInfo field, ValueReader<T> reader, Action<object, T> setter) : FieldSlot(field)
{
    /// <inheritdoc />
    public override bool NullKeepsDefault => reader.NullKeepsDefault;

    /// <inheritdoc />
    public override void Read(ref Utf8JsonReader json, object record, ReadContext context)
    {
        if (json.TokenType == JsonTokenType.Null && reader.NullKeepsDefault)
        {
            return;
        }

        setter(record, reader.ReadValueOrNull(ref json, context));
    }
}
