namespace Pageweaver.Platform.Json;

/// <summary>
/// Reads values of a type that is not itself an array or a list, and makes the readers of arrays and lists of it
/// from code compiled for that type: a value type has no shared code for the native build to fall back on. Arrays
/// and lists of arrays or lists are made from shared code, so the compiler never unfolds arrays of arrays without end.
/// </summary>
internal abstract class ElementValueReader<T> : ValueReader<T>
{
    /// <inheritdoc />
    public override ValueReader ArrayReader() => new ArrayValueReader<T>(this);

    /// <inheritdoc />
    public override ValueReader ListReader() => new ListValueReader<T>(this);
}
