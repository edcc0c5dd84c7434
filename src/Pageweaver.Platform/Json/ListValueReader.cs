/*
 * Builds a list from a JSON array through the element reader, tracking the index in the context's
 * path; ArrayValueReader copies the result into an array.
 */
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>Reads a <see cref="List{T}"/> field from a JSON array, element by element.</summary>
internal sealed class ListValueReader<TElement>(ValueReader<TElement> element) : ValueReader<List<TElement>>
{
    /// <inheritdoc />
    public override string Description => "an array";

    /// <inheritdoc />
    public override bool NullKeepsDefault => true;

    /// <inheritdoc />
    public override List<TElement> Read(ref Utf8JsonReader json, ReadContext context)
    {
        if (json.TokenType != JsonTokenType.StartArray)
        {
            throw context.WrongKind(ref json, Description);
        }

        var items = new List<TElement>();
        context.EnterElements();
        // The element reader must stop on its value's last token, so that this Read lands on the
        // next element or the closing bracket.
        while (json.Read() && json.TokenType != JsonTokenType.EndArray)
        {
            context.SetIndex(items.Count);
            items.Add(element.ReadValueOrNull(ref json, context));
        }

        // Not reached when an element throws, so RecordReader still finds the failing path, such
        // as pages[2], when it catches a JsonException.
        context.Leave();
        return items;
    }

    /// <inheritdoc />
    public override List<TElement> ReadNull(ref Utf8JsonReader json, ReadContext context) => [];
}
