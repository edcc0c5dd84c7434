namespace Pageweaver.Forge.Content;

/// <summary>A vector in a book source; missing axes are 0.</summary>
internal sealed record VectorSource
{
    /// <summary>The x value.</summary>
    public float X { get; set; }

    /// <summary>The y value.</summary>
    public float Y { get; set; }

    /// <summary>The z value.</summary>
    public float Z { get; set; }
}
