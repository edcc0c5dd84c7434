namespace Pageweaver.Forge.Narration;

/// <summary>A program that sample generation needs is missing or failed.</summary>
internal sealed class ToolException(string message) : Exception(message);
