using System.Text.Json;

namespace Pageweaver.Platform.Assets.Templates;

/// <summary>One component of a template object: its registered type name and its settings as written.</summary>
public sealed record TemplateComponent(string Type, JsonElement Settings);
