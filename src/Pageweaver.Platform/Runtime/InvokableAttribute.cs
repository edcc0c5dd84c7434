namespace Pageweaver.Platform.Runtime;

/// <summary>
/// Marks a parameterless component operation that may be called by its name after a delay.
/// Only marked operations can be reached by name, so a name from data can never call anything else.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class InvokableAttribute : Attribute;
