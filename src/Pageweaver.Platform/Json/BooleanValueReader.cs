using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>Reads a <see cref="bool"/> field: JSON true or false.</summary>
internal sealed class BooleanValueReader : ElementValueReader<bool>
{
    /// <inheritdoc />
    public override string Description => "true or false";

    /// <inheritdoc />
    public override bool Read(ref Utf8JsonReader json, ReadContext context) => json.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw context.WrongKind(ref json, Description),
    };
}
