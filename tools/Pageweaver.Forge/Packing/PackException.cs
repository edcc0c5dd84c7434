namespace Pageweaver.Forge.Packing;

/// <summary>A folder that cannot be packed into a bundle.</summary>
internal sealed class PackException(string message) : Exception(message);
