namespace Pageweaver.Forge.Storybook;

/// <summary>How stories are imported: the level they go under, the font of their words and whether a synthetic voice reads them.</summary>
internal sealed record StorybookImportOptions
{
    /// <summary>The shelf level every story goes under, over the source's own level and the estimate; null to take those.</summary>
    public int? Level { get; init; }

    /// <summary>The TrueType font of the books' words.</summary>
    public required string Font { get; init; }

    /// <summary>The font's licence, carried in every bundle.</summary>
    public required string FontLicence { get; init; }

    /// <summary>True to read every page with the synthetic voice in its language; false imports the books mute.</summary>
    public bool Voice { get; init; } = true;
}
