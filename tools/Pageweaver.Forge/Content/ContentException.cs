namespace Pageweaver.Forge.Content;

/// <summary>A book source that cannot be turned into a book; the message says where and why.</summary>
internal sealed class ContentException(string message) : Exception(message);
