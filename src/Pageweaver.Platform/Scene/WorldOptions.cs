using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Platform.Scene;

/// <summary>What a host gives a world when it makes one.</summary>
public sealed class WorldOptions
{
    /// <summary>The folders for data, streaming assets and resources.</summary>
    public required EnginePaths Paths { get; init; }

    /// <summary>The scenes the world can load.</summary>
    public SceneRegistry Scenes { get; init; } = new();

    /// <summary>Where the frame's input comes from; none gives a world without input.</summary>
    public IInputDevice? InputDevice { get; init; }

    /// <summary>The sound output; none gives a <see cref="NullAudioDevice"/> whose play positions follow game time.</summary>
    public IAudioDevice? AudioDevice { get; init; }

    /// <summary>The local wall clock (desktop only); without one, local time follows game time from a fixed date.</summary>
    public Func<DateTime>? WallClock { get; init; }

    /// <summary>True when the host steps game time by a fixed delta (the headless host) rather than by real time.</summary>
    public bool SteppedClock { get; init; }

    /// <summary>A seed for the random numbers; none seeds from the system.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The tweening library's defaults for this world.</summary>
    public TweenSettings Tweens { get; init; } = new();
}
