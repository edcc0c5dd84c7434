namespace Pageweaver.Forge.Content;

/// <summary>One picture on a cover: its centre as fractions of the cover (0 left/top, 1 right/bottom) and its height as a fraction of the cover's.</summary>
internal sealed record CoverPictureSource
{
    /// <summary>Name of the picture.</summary>
    public string Art { get; set; } = "";

    /// <summary>Horizontal centre, 0 to 1 from the left.</summary>
    public float X { get; set; } = 0.5f;

    /// <summary>Vertical centre, 0 to 1 from the top.</summary>
    public float Y { get; set; } = 0.4f;

    /// <summary>Height as a fraction of the cover's height.</summary>
    public float Size { get; set; } = 0.4f;
}
