namespace Pageweaver.BookBuilder;

/// <summary>Marks a parameter field the authoring tool shows and lets the author edit; it has no effect while reading.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ExposeFieldAttribute : Attribute
{
    /// <summary>The label the authoring tool shows the field under; when unset the tool uses the field's name.</summary>
    public string? InspectorLabel;
}
