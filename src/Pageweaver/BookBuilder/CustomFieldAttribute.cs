namespace Pageweaver.BookBuilder;

/// <summary>Tells the authoring tool which type's editor to use for a parameter field; it has no effect while reading.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CustomFieldAttribute : Attribute
{
    /// <summary>Marks a field to be edited as a <paramref name="customFieldType"/>.</summary>
    public CustomFieldAttribute(Type customFieldType) => CustomFieldType = customFieldType;

    /// <summary>The type whose editor the authoring tool uses for the field.</summary>
    public Type CustomFieldType;
}
