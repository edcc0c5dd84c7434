namespace Pageweaver.Platform.Scene;

/// <summary>Marks a component field that a copy of the object does not take over: the copy keeps the value it was made with (its own number, its own device handle).</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NotCopiedAttribute : Attribute;
