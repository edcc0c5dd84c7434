using System.Text.Json.Nodes;

namespace Pageweaver.Forge.Packing;

/// <summary>One asset of a bundle as its index names it.</summary>
/// <param name="Name">The name the reader looks the asset up by.</param>
/// <param name="Kind">The asset's kind.</param>
/// <param name="File">The file's path inside the bundle, with '/' separators; null for kinds written in the index itself (materials, sprite animations).</param>
/// <param name="Settings">Kind-specific settings (a sprite's pivot and pixels per unit, an animation's frames), or null.</param>
internal sealed record BundleAsset(string Name, string Kind, string? File, JsonObject? Settings = null);
