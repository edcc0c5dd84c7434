namespace Pageweaver.Forge.Epub;

/// <summary>An EPUB that cannot be imported at all (missing, not a zip, no package document); the message says why.</summary>
internal sealed class EpubException(string message) : Exception(message);
