namespace Pageweaver.Platform.Assets;

/// <summary>Sprite frames shown one after another, each for <see cref="SecondsPerFrame"/>; a frame whose sprite is missing is an empty entry.</summary>
public sealed class SpriteFrameAnimation : Asset
{
    /// <summary>Makes an animation of frames at a rate.</summary>
    public SpriteFrameAnimation(string name, IReadOnlyList<Sprite?> frames, float secondsPerFrame)
        : base(name)
    {
        if (!(secondsPerFrame > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(secondsPerFrame), secondsPerFrame, "A frame must last longer than zero seconds.");
        }

        Frames = frames;
        SecondsPerFrame = secondsPerFrame;
    }

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.SpriteFrameAnimation;

    /// <summary>The frames in order.</summary>
    public IReadOnlyList<Sprite?> Frames { get; }

    /// <summary>How long each frame shows.</summary>
    public float SecondsPerFrame { get; }

    /// <summary>How long one pass through the frames lasts.</summary>
    public float Duration => Frames.Count * SecondsPerFrame;
}
