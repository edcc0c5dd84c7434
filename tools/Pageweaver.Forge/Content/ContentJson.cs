using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pageweaver.Forge.Content;

/// <summary>The sources' JSON readers, made when forge is built rather than by reflection, so forge's code also goes into the app's native build: camel-case keys, comments and trailing commas allowed, unknown keys refused.</summary>
/// <remarks>
/// The source types it makes have setters, not init-only properties: the generated reader gives an init-only property
/// that the file leaves out its type's default rather than the source's own (a picture's scale 0, its animations null).
/// </remarks>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(ShelfSource))]
[JsonSerializable(typeof(BookSource))]
internal sealed partial class ContentJson : JsonSerializerContext;
