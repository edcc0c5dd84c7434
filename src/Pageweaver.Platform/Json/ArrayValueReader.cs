using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>Reads a <c>T[]</c> field from a JSON array, element by element.</summary>
internal sealed class ArrayValueReader<TElement>(ValueReader<TElement> element) : ValueReader<TElement[]>
{
    private readonly ListValueReader<TElement> list = new(element);

    /// <inheritdoc />
    public override string Description => list.Description;

    /// <inheritdoc />
    public override bool NullKeepsDefault => true;

    /// <inheritdoc />
    public override TElement[] Read(ref Utf8JsonReader json, ReadContext context) => [.. list.Read(ref json, context)];

    /// <inheritdoc />
    public override TElement[] ReadNull(ref Utf8JsonReader json, ReadContext context) => [];
}
