using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// The accessor for targets of type <typeparamref name="TTarget"/> and values of type
/// <typeparamref name="TValue"/> (float, <see cref="Vector2"/>, <see cref="Vector3"/> or <see cref="Vector4"/>).
/// </summary>
internal sealed class TypedValueAccessor<TTarget, TValue> : ValueAccessor
    where TTarget : class
    where TValue : struct
{
    /// <summary>The one instance, shared by every tween of these types.</summary>
    public static readonly TypedValueAccessor<TTarget, TValue> Instance = new();

    private TypedValueAccessor()
    {
    }

    // The engine stores a getter, a setter and a target only together, through one generic call with
    // these type arguments, so the casts below need no check (checked casts in shared generic code
    // would cost a runtime look-up on every frame of every tween).

    /// <inheritdoc />
    public override Vector4 Get(object getter, object target) => Widen(Unsafe.As<Func<TTarget, TValue>>(getter)(Unsafe.As<TTarget>(target)));

    /// <inheritdoc />
    public override void Set(object setter, object target, Vector4 value) => Unsafe.As<Action<TTarget, TValue>>(setter)(Unsafe.As<TTarget>(target), Narrow(value));

    // The type tests below are constants for each instantiation, so the JIT keeps one branch and boxes nothing.
    private static Vector4 Widen(TValue value)
    {
        if (typeof(TValue) == typeof(float))
        {
            return new Vector4((float)(object)value, 0f, 0f, 0f);
        }

        if (typeof(TValue) == typeof(Vector2))
        {
            return new Vector4((Vector2)(object)value, 0f, 0f);
        }

        if (typeof(TValue) == typeof(Vector3))
        {
            return new Vector4((Vector3)(object)value, 0f);
        }

        return (Vector4)(object)value;
    }

    private static TValue Narrow(Vector4 value)
    {
        if (typeof(TValue) == typeof(float))
        {
            return (TValue)(object)value.X;
        }

        if (typeof(TValue) == typeof(Vector2))
        {
            return (TValue)(object)new Vector2(value.X, value.Y);
        }

        if (typeof(TValue) == typeof(Vector3))
        {
            return (TValue)(object)new Vector3(value.X, value.Y, value.Z);
        }

        return (TValue)(object)value;
    }
}
