using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>Reads the number at the reader's current token as a <typeparamref name="T"/>; false when it does not fit.</summary>
internal delegate bool NumberParser<T>(ref Utf8JsonReader json, out T value);
