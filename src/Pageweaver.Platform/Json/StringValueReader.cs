using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>Reads a <see cref="string"/> field: a JSON string, or null, which sets the field to null.</summary>
internal sealed class StringValueReader : ElementValueReader<string?>
{
    /// <inheritdoc />
    public override string Description => "a string";

    /// <inheritdoc />
    public override string? Read(ref Utf8JsonReader json, ReadContext context) =>
        json.TokenType == JsonTokenType.String ? json.GetString() : throw context.WrongKind(ref json, Description);

    /// <inheritdoc />
    public override string? ReadNull(ref Utf8JsonReader json, ReadContext context) => null;
}
