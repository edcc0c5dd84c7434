using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>
/// Reads an enumeration field from a JSON integer (never from a name). Any integer that fits the enumeration's
/// underlying type is accepted, named or not, since documents may carry values the reader gives no meaning.
/// </summary>
internal sealed class EnumValueReader<TEnum> : ElementValueReader<TEnum>
    where TEnum : struct, Enum
{
    private static readonly (long Min, long Max) Range = Type.GetTypeCode(typeof(TEnum)) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),

        // Values of an unsigned 64-bit enumeration above the long range are not readable.
        TypeCode.UInt64 => (0, long.MaxValue),

        // Int64 is the only underlying type left.
        _ => (long.MinValue, long.MaxValue),
    };

    /// <inheritdoc />
    public override string Description => $"an integer value of {typeof(TEnum).Name}";

    /// <inheritdoc />
    public override TEnum Read(ref Utf8JsonReader json, ReadContext context)
    {
        if (json.TokenType != JsonTokenType.Number)
        {
            throw context.WrongKind(ref json, Description);
        }

        if (!json.TryGetInt64(out var value) || value < Range.Min || value > Range.Max)
        {
            throw context.Fail(ref json, $"The number {ReadContext.NumberText(ref json)} is not a value of {typeof(TEnum).Name}");
        }

        return FromInt64(value);
    }

    private static TEnum FromInt64(long value)
    {
        // The value is in range, so keeping its low bytes gives the enumeration's own representation.
        switch (Unsafe.SizeOf<TEnum>())
        {
            case 1:
                var b = (byte)value;
                return Unsafe.As<byte, TEnum>(ref b);
            case 2:
                var s = (short)value;
                return Unsafe.As<short, TEnum>(ref s);
            case 4:
                var i = (int)value;
                return Unsafe.As<int, TEnum>(ref i);
            default:
                return Unsafe.As<long, TEnum>(ref value);
        }
    }
}
