using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>Reads JSON values of type <typeparamref name="T"/> without boxing them.</summary>
internal abstract class ValueReader<T> : ValueReader
{
    /// <summary>Reads the value at the reader's current token, which is not null; the reader is left on the value's last token.</summary>
    public abstract T Read(ref Utf8JsonReader json, ReadContext context);

    /// <summary>The value a JSON null stands for where a value must be stored, as in an array; most types refuse it.</summary>
    public virtual T ReadNull(ref Utf8JsonReader json, ReadContext context) => throw context.WrongKind(ref json, Description);

    /// <summary>Reads the value at the reader's current token, null included.</summary>
    public T ReadValueOrNull(ref Utf8JsonReader json, ReadContext context) =>
        json.TokenType == JsonTokenType.Null ? ReadNull(ref json, context) : Read(ref json, context);

    /// <inheritdoc />
    public override object? ReadBoxed(ref Utf8JsonReader json, ReadContext context) => Read(ref json, context);

    /// <inheritdoc />
    public override FieldSlot CreateSlot(FieldInfo field) =>
        new FieldSlot<T>(field, this, RuntimeFeature.IsDynamicCodeSupported ? CompiledSetter(field) : (record, value) => field.SetValue(record, value));

    // A compiled setter stores the value straight into the field: no boxing, no reflection per value. Without a JIT
    // (the native build) the field is set through reflection instead, which boxes a value type.
    [RequiresDynamicCode("Compiles a setter.")]
    private static Action<object, T> CompiledSetter(FieldInfo field)
    {
        var record = Expression.Parameter(typeof(object), "record");
        var value = Expression.Parameter(typeof(T), "value");
        var declaring = field.DeclaringType!;
        Expression target = declaring.IsValueType ? Expression.Unbox(record, declaring) : Expression.Convert(record, declaring);
        var assign = Expression.Assign(Expression.Field(target, field), value);
        return Expression.Lambda<Action<object, T>>(assign, record, value).Compile();
    }
}
