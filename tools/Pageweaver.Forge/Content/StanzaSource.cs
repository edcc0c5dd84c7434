using System.Text.Json.Serialization;

namespace Pageweaver.Forge.Content;

/// <summary>One stanza: its marked-up text and, optionally, its own place on the page canvas instead of the centred line.</summary>
[JsonConverter(typeof(StanzaSourceConverter))]
internal sealed record StanzaSource
{
    /// <summary>The words separated by single spaces; a word may be written [word](Picture, star, both) to link it.</summary>
    public string Text { get; set; } = "";

    /// <summary>Canvas x of the stanza's left edge when it has a place of its own.</summary>
    public float? X { get; set; }

    /// <summary>Canvas y of the stanza when it has a place of its own.</summary>
    public float? Y { get; set; }
}
