namespace Pageweaver.Forge.Content;

/// <summary>A sprite-frame animation of a book: the pictures shown in turn and how fast.</summary>
internal sealed record AnimationSource
{
    /// <summary>Picture names of the frames, in playing order.</summary>
    public List<string> Frames { get; set; } = [];

    /// <summary>Frames shown per second.</summary>
    public float FramesPerSecond { get; set; } = 8;
}
