using System.Reflection;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.BookBuilder;

/// <summary>A handle on one field of one object, through which the authoring tool reads and edits a trigger's parameters.</summary>
public sealed class PropertyField
{
    private readonly object m_Instance;
    private readonly FieldInfo m_Info;

    /// <summary>Makes a handle on the field <paramref name="i_Info"/> of <paramref name="i_Instance"/>.</summary>
    /// <exception cref="ArgumentException">The field is not a field of the object's type.</exception>
    public PropertyField(object i_Instance, FieldInfo i_Info)
    {
        ArgumentNullException.ThrowIfNull(i_Instance);
        ArgumentNullException.ThrowIfNull(i_Info);
        if (i_Info.IsStatic || i_Info.DeclaringType is not { } owner || !owner.IsInstanceOfType(i_Instance))
        {
            throw new ArgumentException($"{i_Info.Name} is not an instance field of {i_Instance.GetType().Name}.", nameof(i_Info));
        }

        m_Instance = i_Instance;
        m_Info = i_Info;
    }

    /// <summary>True when the field's declared type is a flags enumeration, whose values combine bit by bit.</summary>
    public bool HasFlag() => m_Info.FieldType.IsEnum && m_Info.FieldType.IsDefined(typeof(FlagsAttribute), inherit: false);

    /// <summary>The field's current value in its object.</summary>
    public object? GetValue() => m_Info.GetValue(m_Instance);

    /// <summary>Stores <paramref name="value"/> into the field; a value the field cannot hold is logged and the field left as it was.</summary>
    public void SetValue(object? value)
    {
        try
        {
            m_Info.SetValue(m_Instance, value);
        }
        catch (ArgumentException)
        {
            Log.Error("PropertyField: the field {0} of {1} cannot hold the value {2}.", m_Info.Name, m_Instance.GetType().Name, value ?? "null");
        }
    }
}
