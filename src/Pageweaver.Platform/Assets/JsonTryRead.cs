using System.Text.Json;

namespace Pageweaver.Platform.Assets;

/// <summary>Reads a value of one shape from JSON; false when the value has another shape.</summary>
internal delegate bool JsonTryRead<T>(JsonElement value, out T result);
