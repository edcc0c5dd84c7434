using System.Text.Json;

namespace Pageweaver.Platform.Assets.Bundles;

/// <summary>One asset of a bundle index: its name, kind, file (none for kinds written inline) and its settings as written.</summary>
public sealed record BundleEntry(string Name, AssetKind Kind, string? File, JsonElement Settings);
