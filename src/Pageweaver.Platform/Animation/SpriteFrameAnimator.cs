using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Animation;

/// <summary>
/// Plays sprite-frame animations on its object's sprite renderer: a play shows the first frame at
/// once and each next frame <see cref="SpriteFrameAnimation.SecondsPerFrame"/> of game time later. An
/// animation played once stops on its last frame; a looped one starts over. Time passes only while
/// the animator is enabled.
/// </summary>
public sealed class SpriteFrameAnimator : Component
{
    private List<SpriteFrameAnimation?> animations = [];
    private double elapsed;
    private int playFrame;

    /// <summary>The animations in order; an entry is null where an asset was missing.</summary>
    public IReadOnlyList<SpriteFrameAnimation?> Animations => animations;

    /// <summary>The animation played on start when <see cref="PlayOnStart"/> is set; null for the first one.</summary>
    public string? StartAnimation { get; set; }

    /// <summary>True when the start animation plays, looped, once the animator starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>The animation playing or last played, or null.</summary>
    public SpriteFrameAnimation? CurrentAnimation { get; private set; }

    /// <summary>The index of the frame shown.</summary>
    public int CurrentFrame { get; private set; }

    /// <summary>True while an animation plays.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True when the current animation starts over at its end.</summary>
    public bool IsLooping { get; private set; }

    /// <summary>Sets the animations, the play-on-start flag and the start animation (which becomes the current one).</summary>
    public void Initialize(IEnumerable<SpriteFrameAnimation?> newAnimations, bool playOnStart, string? startAnimation)
    {
        animations = newAnimations.ToList();
        PlayOnStart = playOnStart;
        StartAnimation = startAnimation;
        CurrentAnimation = Find(startAnimation) ?? animations.FirstOrDefault(a => a.IsAlive());
        IsPlaying = false;
    }

    /// <summary>Plays the named animation from its first frame, once or looped; false (with a warning) when there is none of that name.</summary>
    public bool Play(string name, bool loop = false)
    {
        if (Find(name) is not { } animation)
        {
            Log.Warning("The sprite animator of {0} has no animation \"{1}\".", Name, name);
            return false;
        }

        Begin(animation, loop);
        return true;
    }

    /// <summary>Plays the first animation of the list, once or looped; false when it is missing.</summary>
    public bool PlayFirst(bool loop)
    {
        if (animations.Count == 0 || !animations[0].IsAlive())
        {
            return false;
        }

        Begin(animations[0]!, loop);
        return true;
    }

    /// <summary>Stops playing; the frame shown stays.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Rewinds the current animation to its first frame and shows it; a playing animation goes on from there.</summary>
    public void Restart()
    {
        elapsed = 0;
        playFrame = World.Clock.FrameCount;
        CurrentFrame = 0;
        Show();
    }

    /// <summary>Turns the sprite renderer on.</summary>
    public void ShowRenderer()
    {
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Enabled = true;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (PlayOnStart && (Find(StartAnimation) ?? animations.FirstOrDefault(a => a.IsAlive())) is { } first)
        {
            Begin(first, loop: true);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsPlaying || CurrentAnimation is not { } animation || World.Clock.FrameCount == playFrame)
        {
            return;
        }

        elapsed += World.Clock.DeltaTime;
        int count = animation.Frames.Count;
        int frame = (int)Math.Floor((elapsed + 1e-6) / animation.SecondsPerFrame);
        if (frame >= count)
        {
            if (IsLooping)
            {
                frame %= count;
            }
            else
            {
                frame = count - 1;
                IsPlaying = false;
            }
        }

        if (frame != CurrentFrame)
        {
            CurrentFrame = frame;
            Show();
        }
    }

    private SpriteFrameAnimation? Find(string? name) =>
        name is null ? null : animations.FirstOrDefault(a => a.IsAlive() && a.Name == name);

    private void Begin(SpriteFrameAnimation animation, bool loop)
    {
        CurrentAnimation = animation;
        IsLooping = loop;
        IsPlaying = animation.Frames.Count > 0;
        Restart();
    }

    private void Show()
    {
        if (CurrentAnimation is { } animation && CurrentFrame < animation.Frames.Count && animation.Frames[CurrentFrame] is { } sprite
            && GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = sprite;
        }
    }
}
