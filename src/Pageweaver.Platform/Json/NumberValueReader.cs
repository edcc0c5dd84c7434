using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>Reads a numeric field (int, long, float, double): a JSON number that fits the field's type.</summary>
internal sealed class NumberValueReader<T>(string description, string misfit, NumberParser<T> parse) : ElementValueReader<T>
{
    /// <inheritdoc />
    public override string Description => description;

    /// <inheritdoc />
    public override T Read(ref Utf8JsonReader json, ReadContext context)
    {
        if (json.TokenType != JsonTokenType.Number)
        {
            throw context.WrongKind(ref json, Description);
        }

        return parse(ref json, out var value) ? value : throw context.Fail(ref json, $"The number {ReadContext.NumberText(ref json)} {misfit}");
    }
}
