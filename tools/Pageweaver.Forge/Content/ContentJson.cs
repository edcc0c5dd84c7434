using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pageweaver.Forge.Content;

/// <summary>The sources' JSON readers, made when forge is built rather than by reflection, so forge's code also goes into the app's native build: camel-case keys, comments and trailing commas allowed, unknown keys refused.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(ShelfSource))]
[JsonSerializable(typeof(BookSource))]
internal sealed partial class ContentJson : JsonSerializerContext;
